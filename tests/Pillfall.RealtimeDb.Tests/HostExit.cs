namespace Pillfall.RealtimeDb.Tests;

/// <summary>How a standalone host run ended: its exit code (meaningless when it was stopped listening) and what it wrote.</summary>
public sealed record HostExit(int Code, string Output, string Error, bool Listened);
