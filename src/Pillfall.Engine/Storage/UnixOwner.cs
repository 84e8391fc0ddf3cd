using System.Runtime.InteropServices;

namespace Pillfall.Engine.Storage;

/// <summary>
/// Who owns a file, which .NET does not say. Linux answers through statx, whose record is the same on every
/// architecture; elsewhere the owner is unknown and <see cref="CanChangeMode"/> stands in (only the owner may).
/// </summary>
internal static class UnixOwner
{
    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint NativeGetEuid();

    public static uint? Effective()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return NativeGetEuid();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The owner's user id, or null when this system cannot say.</summary>
    public static uint? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (NativeFile.StatxAt(NativeFile.AtFdCwd, path, NativeFile.AtSymlinkNoFollow, NativeFile.StatxUid, out var st) != 0) return null;
            return (st.Mask & NativeFile.StatxUid) != 0 ? st.Uid : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Setting a folder's rights to what they are succeeds only for its owner (or an administrator).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static bool CanChangeMode(string path)
    {
        try
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
