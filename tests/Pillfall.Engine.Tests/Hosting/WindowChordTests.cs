/*
 * Drives a headless host with scripted key reports to check the full-screen chords. Device hands
 * out one report per poll, and Play runs the frames and records for each whether full screen was
 * asked for and whether Enter read as pressed or held. The tests then compare those lists by
 * frame, so an entry's position matters as much as its value.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;

namespace Pillfall.Engine.Tests.Hosting;

/// <summary>
/// F11 and Alt+Enter belong to the window: the frame that reads them asks for full screen, and the game never also
/// reads that Enter (a menu would press its focused button), for as long as it stays down.
/// </summary>
public class WindowChordTests
{
    /// <summary>Plays back one report a frame: the keys held at that poll, and those pressed since the last.</summary>
    private sealed class Device(params (Key[] Held, Key[] Pressed)[] reports) : IInputSource
    {
        private int _frame;

        public void Poll(InputSnapshot into)
        {
            // Once the reports run out nothing is added, which reads as all keys let go.
            if (_frame >= reports.Length) return;
            var (held, pressed) = reports[_frame++];
            into.HeldKeys.UnionWith(held);
            into.PressedKeys.UnionWith(pressed);
        }
    }

    /// <summary>
    /// Runs one frame more than there are reports, so five reports give lists of six entries. The
    /// extra frame shows that nothing lingers or fires late.
    /// </summary>
    private static (List<bool> Asked, List<bool> EnterDown, List<bool> EnterHeld) Play(params (Key[] Held, Key[] Pressed)[] reports)
    {
        using var host = new HeadlessHost();
        host.Engine.InputSource = new Device(reports);
        var asked = new List<bool>();
        var down = new List<bool>();
        var held = new List<bool>();
        for (var i = 0; i < reports.Length + 1; i++)
        {
            host.Frame();
            asked.Add(host.Engine.Input.FullScreenAsked);
            down.Add(host.Engine.Input.GetKeyDown(Key.Enter));
            held.Add(host.Engine.Input.GetKey(Key.Enter));
        }
        return (asked, down, held);
    }

    private static readonly Key[] None = [];

    [Fact]
    public void Alt_held_with_Enter_asks_for_full_screen_and_the_Enter_is_never_read()
    {
        // Alt goes down, then Enter, which asks on the second frame. In the fourth report Alt is
        // up while Enter is still held; without the chord being remembered, the game would see a
        // held Enter there.
        var (asked, down, held) = Play(
            ([Key.LeftAlt], [Key.LeftAlt]),
            ([Key.LeftAlt, Key.Enter], [Key.Enter]),
            ([Key.LeftAlt, Key.Enter], None),
            ([Key.Enter], None),
            (None, None));
        Assert.Equal([false, true, false, false, false, false], asked);
        Assert.DoesNotContain(true, down);
        Assert.DoesNotContain(true, held);
    }

    [Fact]
    public void Alt_let_go_on_the_frame_Enter_comes_still_makes_the_chord()
    {
        // In the second report neither Alt nor Enter is held, as both were let go before the poll.
        // Alt counts because it was down at the poll before, so the chord has to look back one
        // frame.
        var (asked, down, _) = Play(
            ([Key.RightAlt], [Key.RightAlt]),
            (None, [Key.Enter]),
            (None, None));
        Assert.Equal([false, true, false, false], asked);
        Assert.DoesNotContain(true, down);
    }

    [Fact]
    public void Enter_alone_is_an_Enter_and_F11_alone_asks_once()
    {
        // F11 is held over the third and fourth frames but asks on the third alone, since the
        // request follows the press and not the hold.
        var (asked, down, _) = Play(
            ([Key.Enter], [Key.Enter]),
            (None, None),
            ([Key.F11], [Key.F11]),
            ([Key.F11], None),
            (None, None));
        Assert.Equal([false, false, true, false, false, false], asked);
        Assert.Equal([true, false, false, false, false, false], down);
    }

    [Fact]
    public void Enter_pressed_again_after_the_chord_without_Alt_is_read()
    {
        // Alt and Enter arrive in the same report and ask on the first frame. The empty reports
        // let Enter go, which ends the hiding, so the press in the fourth report reads as a plain
        // Enter.
        var (asked, down, _) = Play(
            ([Key.LeftAlt, Key.Enter], [Key.LeftAlt, Key.Enter]),
            (None, None),
            (None, None),
            ([Key.Enter], [Key.Enter]),
            (None, None));
        Assert.Equal([true, false, false, false, false, false], asked);
        Assert.Equal([false, false, false, true, false, false], down);
    }
}
