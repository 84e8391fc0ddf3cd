using Pillfall.Engine.Storage;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// The replays kept in the data folder's replays/: the last <see cref="KeepLast"/> rounds, and every round marked
/// to keep (a personal best, a level won for the first time, an import). Written through <see cref="SafeFile"/>;
/// read under the codec's size cap.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepLast = 50;
    public const string FolderName = "replays";

    public ReplayStore(string dataPath) => Folder = Path.Combine(dataPath, FolderName);

    public string Folder { get; }

    /// <summary>Writes the recording under its summary's name, then lets go of the oldest beyond the last 50.</summary>
    public string Save(RoundRecording recording, ReplaySummary summary)
    {
        var path = Path.Combine(Folder, summary.FileName);
        SafeFile.WriteAtomic(path, ReplayCodec.Write(recording));
        Prune();
        return path;
    }

    /// <summary>The kept replays, newest first.</summary>
    public IReadOnlyList<(string Path, ReplaySummary Summary)> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var list = new List<(string, ReplaySummary)>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + ReplaySummary.Extension))
            if (ReplaySummary.Parse(Path.GetFileName(file)) is { } s) list.Add((file, s));
        list.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b.Item1), Path.GetFileName(a.Item1)));
        return list;
    }

    /// <summary>Rounds not marked to keep, beyond the newest 50, are deleted.</summary>
    public void Prune()
    {
        var plain = List().Where(r => !r.Summary.Keep).Skip(KeepLast);
        foreach (var (path, _) in plain)
        {
            try { File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads a replay file, from here or anywhere: false with the reason it cannot be played.</summary>
    public static bool TryLoad(string path, out RoundRecording recording, out string message)
    {
        recording = null!;
        if (!SafeFile.TryReadCapped(path, ReplayCodec.MaxBytes, out var bytes, out var reason))
        {
            message = reason is null ? "there is no file at " + Path.GetFileName(path)
                : reason.Contains("more than the", StringComparison.Ordinal) || reason.Contains("grew past", StringComparison.Ordinal) ? $"the file is too large for a replay (at most {ReplayCodec.MaxBytes} bytes)"
                : "the file cannot be read: " + reason;
            return false;
        }
        return ReplayCodec.TryRead(bytes, out recording, out message);
    }

    /// <summary>
    /// Takes a replay file in: checked, played through once to learn its outcome, and kept (marked to keep).
    /// Nothing is written for a file that is refused.
    /// </summary>
    public bool TryImport(string path, DateTime utcNow, out string? saved, out string message)
    {
        saved = null;
        if (!TryLoad(path, out var recording, out message)) return false;
        var summary = Summarize(recording, utcNow, keep: true);
        saved = Save(recording, summary);
        message = "";
        return true;
    }

    /// <summary>Writes a copy of a kept replay to the data folder's exports/, and says where.</summary>
    public string Export(string path)
    {
        if (!TryLoad(path, out var recording, out var message)) throw new InvalidDataException(message);
        var target = Path.Combine(Path.GetDirectoryName(Folder)!, "exports", Path.GetFileName(path));
        SafeFile.WriteAtomic(target, ReplayCodec.Write(recording));
        return target;
    }

    /// <summary>A recording's outcome, found by playing it through.</summary>
    public static ReplaySummary Summarize(RoundRecording recording, DateTime utcNow, bool keep)
    {
        var player = new ReplayPlayer(recording);
        player.RunToEnd();
        return Of(recording.Header, player.Round, utcNow, keep);
    }

    public static ReplaySummary Of(ReplayHeader h, Round round, DateTime utcNow, bool keep) =>
        new(utcNow, h.Mode, round.Level, round.IsWon ? "won" : round.IsOver ? "lost" : "left", round.Score,
            (int)MathF.Round(round.TotalTime * 10), h.Practice, keep);
}
