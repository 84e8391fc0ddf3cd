using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;
using Pillfall.Game.Synth;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public sealed class ClipLibraryTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static AudioClip Tone(string name) => new(name, [0.1f, -0.1f, 0.1f]);

    [Fact]
    public async Task A_clip_asked_for_while_it_renders_reaches_the_waiter_as_soon_as_it_is_done()
    {
        using var release = new ManualResetEventSlim();
        var library = ClipLibrary.StartRendering(["click", "background"], name =>
        {
            if (name == "background") release.Wait(Patience);
            return Tone(name);
        });
        var delivered = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);

        await library.WhenReady("click").WaitAsync(Patience);
        Assert.False(library.TryGet("background", out _));
        Assert.True(library.OnReady("background", delivered.SetResult));
        Task<AudioClip> waiting = library.WhenReady("background");
        Assert.False(waiting.IsCompleted);

        release.Set();

        AudioClip called = await delivered.Task.WaitAsync(Patience);
        Assert.Equal("background", called.Name);
        Assert.Same(called, await waiting.WaitAsync(Patience));
        Assert.True(library.TryGet("background", out AudioClip ready));
        Assert.Same(called, ready);
    }

    [Fact]
    public async Task Heavy_clips_render_one_after_another_and_a_failed_one_does_not_stop_the_next()
    {
        var running = 0;
        var most = 0;
        var order = new List<string>();
        var library = ClipLibrary.StartRendering(["click", "home", "game", "end"], name =>
        {
            if (name == "click") return Tone(name);
            var now = Interlocked.Increment(ref running);
            lock (order)
            {
                most = Math.Max(most, now);
                order.Add(name);
            }
            Thread.Sleep(30);
            Interlocked.Decrement(ref running);
            return name == "game" ? throw new InvalidOperationException("no tune") : Tone(name);
        }, heavy: name => name != "click");

        await Assert.ThrowsAsync<InvalidOperationException>(() => library.WhenReady("game").WaitAsync(Patience));
        Assert.Equal("end", (await library.WhenReady("end").WaitAsync(Patience)).Name);

        Assert.Equal(["home", "game", "end"], order);
        Assert.Equal(1, most);
    }

    [Fact]
    public async Task Asking_for_a_ready_clip_calls_back_at_once_on_the_callers_thread()
    {
        var library = ClipLibrary.StartRendering(["rotate"], Tone);
        await library.WhenAll.WaitAsync(Patience);
        int caller = Environment.CurrentManagedThreadId;
        int? calledOn = null;

        Assert.True(library.OnReady("rotate", _ => calledOn = Environment.CurrentManagedThreadId));

        Assert.Equal(caller, calledOn);
    }

    [Fact]
    public async Task A_clip_that_fails_to_render_fails_alone_and_never_calls_back()
    {
        var library = ClipLibrary.StartRendering(["burst", "win"], name =>
            name == "win" ? throw new InvalidOperationException("no tune") : Tone(name));
        bool called = false;
        library.OnReady("win", _ => called = true);

        await Assert.ThrowsAsync<InvalidOperationException>(() => library.WhenReady("win").WaitAsync(Patience));
        await Assert.ThrowsAsync<InvalidOperationException>(() => library.WhenAll.WaitAsync(Patience));

        Assert.False(library.TryGet("win", out _));
        Assert.True(library.TryGet("burst", out AudioClip burst));
        Assert.Equal("burst", burst.Name);
        Assert.False(called);
    }

    [Fact]
    public async Task An_unknown_name_is_answered_without_waiting()
    {
        var library = ClipLibrary.StartRendering(["click"], Tone);

        Assert.False(library.Contains("clack"));
        Assert.False(library.TryGet("clack", out _));
        Assert.False(library.OnReady("clack", _ => Assert.Fail("called back for an unknown name")));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => library.WhenReady("clack"));
    }

    [Fact]
    public void A_name_given_twice_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ClipLibrary.StartRendering(["click", "click"], Tone));
    }

    [Fact]
    public async Task The_game_library_holds_every_game_clip()
    {
        var library = ClipLibrary.StartRendering();

        await library.WhenAll.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(GameClips.Names, library.Names);
        Assert.All(GameClips.Names, name => Assert.True(library.TryGet(name, out AudioClip clip) && clip.Name == name));
    }
}
