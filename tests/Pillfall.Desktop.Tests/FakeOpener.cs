namespace Pillfall.Desktop.Tests;

/// <summary>
/// A stand-in for the system's link opener (xdg-open), written into a folder: one that ends as xdg-open does
/// on a machine with no web browser (status 3), or one that writes the page it was given to "opened" beside
/// itself. Put first on the game's PATH, it takes xdg-open's place.
/// </summary>
public static class FakeOpener
{
    public enum Kind { GivesUp, Opens }

    public const string Name = "xdg-open";

    public static string Write(string dir, Kind kind)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Name);
        File.WriteAllText(path, kind == Kind.GivesUp
            ? "#!/bin/sh\necho \"xdg-open: no method available for opening '$1'\" >&2\nexit 3\n"
            : "#!/bin/sh\necho \"$1\" > \"$(dirname \"$0\")/opened\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>What the opener was handed, once it ran.</summary>
    public static string? Opened(string dir) => File.Exists(Path.Combine(dir, "opened")) ? File.ReadAllText(Path.Combine(dir, "opened")).Trim() : null;
}
