namespace Pillfall.Desktop.Graphics;

/// <summary>What one draw of a frame puts down.</summary>
internal enum DrawKind : byte { Image, Box, Outline, Text }
