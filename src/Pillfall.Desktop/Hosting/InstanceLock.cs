namespace Pillfall.Desktop.Hosting;

/// <summary>
/// One game to a data folder. Every store of the game flushes its file whole, so two games on one folder would each
/// drop what the other saved; the first start holds a lock file in the folder for as long as it runs, and a second
/// start finds it taken and ends without writing there. The lock is the operating system's (an exclusive flock on
/// Linux and macOS, a share-nothing open on Windows), so a game that crashes or is killed holds nothing after it.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    // How the runtime says another process holds the file: Windows' sharing and lock violations; on Linux and macOS
    // the errno of a refused non-blocking flock (EWOULDBLOCK).
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private readonly FileStream _file;

    private InstanceLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>
    /// The lock of <paramref name="folder"/>, or null with <paramref name="heldElsewhere"/> set when another game holds
    /// it. Without <paramref name="create"/> only a lock file already there is opened, so the folder is left as it was.
    /// Null with <paramref name="heldElsewhere"/> false: there is no lock to take (no file, or one that cannot be
    /// opened, as in a folder that cannot be written).
    /// </summary>
    public static InstanceLock? TryTake(string folder, bool create, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, FileName);
        if (!create && !File.Exists(path)) return null;
        try
        {
            // Nothing is ever written to it: opening an existing lock file changes neither its bytes nor its time.
            var file = new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(folder, file);
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsHeld(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is SharingViolation or LockViolation
        : OperatingSystem.IsLinux() ? ex.HResult == LinuxWouldBlock
        : ex.HResult == MacWouldBlock;

    /// <summary>Lets the folder go before the process ends (the system does it anyway when it ends).</summary>
    public void Dispose() => _file.Dispose();
}
