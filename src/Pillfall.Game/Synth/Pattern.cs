using System.Text;

namespace Pillfall.Game.Synth;

/// <summary>
/// The tracker-like text the tunes are written in, one token a step:
/// a note name ("C4", "F#3", "Bb5") starts a note, "-" holds the note before it one more step,
/// "." is a silent step, "x" / "X" is a soft / full hit at the given hit pitch (for drums),
/// and "|" marks a bar line, which must fall on a bar boundary so a miscounted bar fails loudly.
/// </summary>
public static class Pattern
{
    public const int DefaultStepsPerBar = 16;

    private const float SoftHit = 0.55f;

    public static IReadOnlyList<Note> Parse(string text, float hitPitch = 60f, int stepsPerBar = DefaultStepsPerBar, int startStep = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBar);
        var notes = new List<Note>();
        int step = startStep;
        bool holding = false;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    if ((step - startStep) % stepsPerBar != 0)
                        throw new FormatException($"Bar {Bar(step)}: a bar line {(step - startStep) % stepsPerBar} steps into the bar.");
                    continue;
                case ".":
                    holding = false;
                    break;
                case "-":
                    if (!holding) throw new FormatException($"Bar {Bar(step)}: \"-\" at step {step} has no note to hold.");
                    notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
                    break;
                case "x":
                case "X":
                    notes.Add(new Note(step, 1, hitPitch, token == "X" ? 1f : SoftHit));
                    holding = true;
                    break;
                default:
                    notes.Add(new Note(step, 1, NoteNumber(token)));
                    holding = true;
                    break;
            }
            step++;
        }
        return notes;

        int Bar(int at) => (at - startStep) / stepsPerBar + 1;
    }

    /// <summary>MIDI number of a note name such as "C4" (60), "F#3" or "Bb5".</summary>
    public static int NoteNumber(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int letter = name.Length > 0 ? "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0])) : -1;
        int i = 1;
        int accidental = 0;
        if (letter >= 0 && i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            accidental = name[i] == '#' ? 1 : -1;
            i++;
        }
        if (letter < 0 || name[0] == ' ' || i == name.Length
            || !int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, null, out int octave)
            || octave < -1 || octave > 9)
            throw new FormatException($"\"{name}\" is not a note name.");
        return 12 * (octave + 1) + letter + accidental;
    }

    /// <summary>
    /// Spells a chord pattern out as note text. Each entry of <paramref name="chords"/> is one segment's chord
    /// (note names, lowest first); <paramref name="shapes"/> are segment-long token strings where a digit picks
    /// that chord tone and "-" / "." keep their meaning. Shapes take turns, segment by segment.
    /// </summary>
    public static string Arpeggiate(IReadOnlyList<string> chords, params string[] shapes)
    {
        ArgumentNullException.ThrowIfNull(chords);
        if (shapes.Length == 0) throw new ArgumentException("At least one shape is needed.", nameof(shapes));
        var text = new StringBuilder();
        for (int segment = 0; segment < chords.Count; segment++)
        {
            string[] tones = chords[segment].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            foreach (string token in shapes[segment % shapes.Length].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.Length == 1 && char.IsAsciiDigit(token[0]))
                {
                    int index = token[0] - '0';
                    if (index >= tones.Length)
                        throw new FormatException($"Chord \"{chords[segment]}\" has no tone {index}.");
                    text.Append(tones[index]);
                }
                else
                {
                    text.Append(token);
                }
                text.Append(' ');
            }
        }
        return text.ToString();
    }

    /// <summary>The same bar of text <paramref name="times"/> times, with bar lines between.</summary>
    public static string Repeat(string bar, int times) => string.Join(" | ", Enumerable.Repeat(bar, times)) + " |";
}
