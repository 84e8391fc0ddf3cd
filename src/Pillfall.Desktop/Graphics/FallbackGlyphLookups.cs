using System.Collections.Concurrent;
using Rasterised = Pillfall.Desktop.Graphics.GlyphRasteriser.Rasterised;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Finds glyphs for characters the game's font lacks in the installed fonts, off the frame: fontconfig is asked the
/// first time, each character goes to the first face that draws it, and what is found (or that nothing was) waits
/// for the frame's thread to take it. Lookups run one after another.
/// </summary>
internal sealed class FallbackGlyphLookups
{
    private readonly ConcurrentQueue<Rasterised> _found = new();
    private readonly ConcurrentQueue<string> _notes = new();
    private Task _lookups = Task.CompletedTask;
    private int _queued;
    // Only the lookups touch these. The faces read stay while lookups follow one another (a screen of names asks one
    // a name), and go once none is left: a font for a script can be megabytes.
    private FontFallback? _fallback;
    private readonly Dictionary<(string File, int Index), (byte[] Data, int Baseline)?> _faces = new();

    /// <summary>Characters asked for whose answer the frame has not taken yet (the frame's thread only).</summary>
    public int Pending { get; private set; }

    /// <summary>
    /// Starts looking these characters up, after the lookups already asked for; their glyphs' baselines are put on
    /// <paramref name="baseline"/>, the game font's.
    /// </summary>
    public void Ask(int[] codepoints, int baseline)
    {
        Pending += codepoints.Length;
        Interlocked.Increment(ref _queued);
        _lookups = _lookups.ContinueWith(_ => LookUp(codepoints, baseline), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits for every lookup asked for so far.</summary>
    public void Wait() => _lookups.Wait();

    /// <summary>An answer found since the last taken: a glyph, or no coverage where no installed font draws it.</summary>
    public bool TryTake(out Rasterised found)
    {
        if (!_found.TryDequeue(out found)) return false;
        Pending--;
        return true;
    }

    /// <summary>What a lookup could not do, to be told from the frame's thread.</summary>
    public bool TryTakeNote(out string note) => _notes.TryDequeue(out note!);

    private void LookUp(int[] codepoints, int baseline)
    {
        // One answer a character, whatever happens.
        var answered = new HashSet<int>();
        void Answer(in Rasterised found)
        {
            if (answered.Add(found.Codepoint)) _found.Enqueue(found);
        }
        try
        {
            if (_fallback is null)
            {
                _fallback = FontFallback.Query(out var why);
                if (why is not null) _notes.Enqueue("Characters the game's font lacks are drawn as boxes: " + why);
            }
            // Each character goes to the first face that has it; one that face does not draw (a colour emoji font,
            // say) goes on to the next.
            var todo = codepoints.Select(c => (Codepoint: c, From: 0)).ToList();
            while (todo.Count > 0)
            {
                var byFace = new SortedDictionary<int, List<int>>();
                foreach (var (c, from) in todo)
                {
                    var at = _fallback.IndexFor(c, from);
                    if (at < 0) Answer(new Rasterised(c, null, 0, 0, 0, 0, 0));
                    else if (byFace.TryGetValue(at, out var list)) list.Add(c);
                    else byFace[at] = [c];
                }
                todo.Clear();
                foreach (var (at, list) in byFace)
                {
                    var face = _fallback.Faces[at];
                    var key = (face.File, face.Index);
                    if (!_faces.TryGetValue(key, out var opened)) _faces[key] = opened = Open(face.File, face.Index, baseline);
                    if (opened is not { } f)
                    {
                        foreach (var c in list) todo.Add((c, at + 1));
                        continue;
                    }
                    foreach (var found in GlyphRasteriser.Rasterise(f.Data, list, baseline - f.Baseline))
                        if (found.Coverage is null) todo.Add((found.Codepoint, at + 1));
                        else Answer(found);
                }
            }
        }
        catch (Exception e)
        {
            _notes.Enqueue("Looking up a font for characters the game's font lacks failed: " + e.Message);
            foreach (var c in codepoints) Answer(new Rasterised(c, null, 0, 0, 0, 0, 0));
        }
        finally
        {
            if (Interlocked.Decrement(ref _queued) == 0) _faces.Clear();
        }
    }

    private (byte[] Data, int Baseline)? Open(string file, int index, int baseline)
    {
        try
        {
            if (FontFile.Face(File.ReadAllBytes(file), index) is not { } data) return null;
            return (data, FontFile.Baseline(data, FontCache.BaseSize) ?? baseline);
        }
        catch (IOException e)
        {
            _notes.Enqueue($"The font {file} could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            _notes.Enqueue($"The font {file} could not be read: {e.Message}");
            return null;
        }
    }
}
