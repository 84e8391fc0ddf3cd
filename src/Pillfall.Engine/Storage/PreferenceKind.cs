namespace Pillfall.Engine.Storage;

public enum PreferenceKind { Int, Float, String }
