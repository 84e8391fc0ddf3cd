using Pillfall.Game.Sound;
using Pillfall.Game.Synth;
using Xunit;

namespace Pillfall.Game.Tests.Synth;

public sealed class PatternTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("Cb4", 59)]
    [InlineData("e2", 40)]
    [InlineData("C-1", 0)]
    public void Note_names_give_their_MIDI_numbers(string name, int number)
    {
        Assert.Equal(number, Pattern.NoteNumber(name));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("4")]
    [InlineData("C10")]
    [InlineData("Cx4")]
    public void Anything_else_is_not_a_note(string name)
    {
        Assert.Throws<FormatException>(() => Pattern.NoteNumber(name));
    }

    [Fact]
    public void Holds_extend_notes_rests_end_them_and_hits_take_the_hit_pitch()
    {
        var notes = Pattern.Parse("C4 - - . E4 x - X", hitPitch: 36f, stepsPerBar: 8);

        Assert.Equal(
            [new Note(0, 3, 60f), new Note(4, 1, 64f), new Note(5, 2, 36f, 0.55f), new Note(7, 1, 36f)],
            notes);
    }

    [Theory]
    [InlineData("C4 - - | D4 -")]
    [InlineData("C4 - - - D4 | - - -")]
    [InlineData("- C4 - - |")]
    [InlineData("C4 . | - - -")]
    public void A_miscounted_bar_or_a_hold_of_nothing_fails_loudly(string text)
    {
        Assert.Throws<FormatException>(() => Pattern.Parse(text, stepsPerBar: 4));
    }

    [Fact]
    public void Bar_lines_count_from_the_start_step()
    {
        var notes = Pattern.Parse("C4 - - - | D4 - - - |", stepsPerBar: 4, startStep: 6);

        Assert.Equal([new Note(6, 4, 60f), new Note(10, 4, 62f)], notes);
    }

    [Fact]
    public void Chord_shapes_take_turns_segment_by_segment()
    {
        string text = Pattern.Arpeggiate(["C4 E4 G4", "A3 C4 E4"], "0 1 2 -", "2 . 0 -");

        Assert.Equal(Pattern.Parse("C4 E4 G4 - E4 . A3 -"), Pattern.Parse(text));
    }

    [Fact]
    public void A_shape_asking_for_a_tone_the_chord_lacks_is_refused()
    {
        Assert.Throws<FormatException>(() => Pattern.Arpeggiate(["C4 E4"], "0 1 2 ."));
    }
}
