using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pillfall.Engine.Storage;

/// <summary>
/// The few file calls .NET does not offer: an open that neither follows a link nor waits for a pipe's writer,
/// and Linux's statx, whose record is the same on every architecture.
/// </summary>
internal static class NativeFile
{
    public const int AtFdCwd = -100;
    public const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;

    public const uint StatxType = 0x1;
    public const uint StatxUid = 0x8;
    public const uint StatxSize = 0x200;

    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Statx
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(20)] public uint Uid;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;

        public readonly bool IsRegular => (Mode & TypeMask) == RegularType;

        public readonly string Kind => (Mode & TypeMask) switch
        {
            0x1000 => "a pipe",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xA000 => "a link",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    public static extern int StatxAt(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Statx buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>What the open handle is, on Linux; false when this system cannot say.</summary>
    public static bool TryStat(SafeFileHandle handle, out Statx st)
    {
        st = default;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return StatxAt((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, out st) == 0 && (st.Mask & StatxType) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens for reading without following a link at the last step of the path and without waiting for a pipe's
    /// writer. Null, with the error number, when it cannot; null with no error where this system offers no such open.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, out int errno, out string? error)
    {
        errno = 0;
        error = null;
        if (Flags() is not { } flags) return null;
        int fd;
        try
        {
            fd = NativeOpen(path, flags);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        errno = Marshal.GetLastPInvokeError();
        error = Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    /// <summary>The error number a refused link gives.</summary>
    public static int LinkRefused => OperatingSystem.IsLinux() ? 40 : 62;

    public const int NotFound = 2;

    // O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC; O_NOFOLLOW is not the same number on every Linux.
    private static int? Flags()
    {
        if (OperatingSystem.IsLinux())
        {
            var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x8000 : 0x20000;
            return noFollow | 0x800 | 0x80000;
        }
        if (OperatingSystem.IsMacOS()) return 0x100 | 0x4 | 0x1000000;
        return null;
    }
}
