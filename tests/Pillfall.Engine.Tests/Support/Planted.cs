using System.Diagnostics;

namespace Pillfall.Engine.Tests.Support;

/// <summary>Things that are not the game's files, planted at their names: pipes and links.</summary>
public static class Planted
{
    public static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Plants what the name says: "a pipe", "a link to the zero device", or "a folder".</summary>
    public static void At(string path, string what)
    {
        switch (what)
        {
            case "a pipe": Fifo(path); break;
            case "a link to the zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(what, nameof(what));
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> off the test's thread, so a read that waits on the pipe at <paramref name="path"/>
    /// fails the test instead of hanging it.
    /// </summary>
    public static T WithoutWaiting<T>(string path, Func<T> read)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            // Give the waiting open its writer so the thread ends, then fail.
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading {path} waited for a writer");
        }
        return task.Result;
    }
}
