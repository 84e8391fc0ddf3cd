using System.Runtime.InteropServices;
using Pillfall.Desktop.Hosting;
using Pillfall.Desktop.Platform;
using Raylib_cs;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The hook in front of the window library's callbacks: its setters are found by name in the Raylib library the game
/// ships, a name that is not there says which, and a hook installed twice counts each press once and still hands it on.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowCallbacksTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-hook-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static nint Shipped() => NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);

    public static TheoryData<string> Setters() => new(WindowCallbacks.Setters);

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_setter_the_hook_uses_is_found_by_name_in_the_shipped_library(string setter)
    {
        var symbols = LibrarySymbols.Of(Shipped(), WindowCallbacks.Exported);

        Assert.NotEqual(0, symbols.Find(setter));
        // Found in the file where the loader put it: a function found both ways is at one address.
        Assert.Equal(NativeLibrary.GetExport(Shipped(), "CloseWindow"), symbols.Find("CloseWindow"));
    }

    [Fact]
    public void A_name_the_library_does_not_have_fails_saying_which()
    {
        var symbols = LibrarySymbols.Of(Shipped(), WindowCallbacks.Exported);

        var missing = Assert.Throws<EntryPointNotFoundException>(() => symbols.Find("glfwSetNoSuchCallback"));
        Assert.Contains("glfwSetNoSuchCallback", missing.Message, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(symbols.File), missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Installed_twice_the_hook_counts_a_quick_click_once_and_Raylib_still_sees_a_held_press()
    {
        var window = GameWindow.OfThisProcess(display, _dir);
        DesktopWindowHost.OpenWindow(320, 240);
        try
        {
            Assert.True(WindowCallbacks.Installed, WindowCallbacks.Failure);
            Assert.True(WindowCallbacks.Install(), WindowCallbacks.Failure);
            window.FindOwnWindow();
            Raylib.PollInputEvents();
            WindowCallbacks.TakePresses();

            window.QuickClick(160, 120);
            var presses = 0;
            window.WaitUntil(() =>
            {
                Raylib.PollInputEvents();
                presses += WindowCallbacks.TakePresses();
                return presses > 0;
            }, "the quick click to reach the hook");
            // The next polls bring no more of it.
            for (var i = 0; i < 10; i++)
            {
                Raylib.PollInputEvents();
                presses += WindowCallbacks.TakePresses();
            }
            Assert.Equal(1, presses);

            // Raylib's own handler, which the hook calls on, keeps the button's state.
            window.MouseDown();
            window.WaitUntil(() =>
            {
                Raylib.PollInputEvents();
                return Raylib.IsMouseButtonDown(MouseButton.Left);
            }, "Raylib to read the button held");
            window.MouseUp();
            window.WaitUntil(() =>
            {
                Raylib.PollInputEvents();
                return !Raylib.IsMouseButtonDown(MouseButton.Left);
            }, "Raylib to read the button let go");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
