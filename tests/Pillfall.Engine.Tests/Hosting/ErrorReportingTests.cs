using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Tests.Hosting;

public sealed class ErrorReportingTests
{
    private sealed class Faulty : Component
    {
        public string FailIn { get; set; } = "";
        public int Updates { get; private set; }

        protected override void Start()
        {
            if (FailIn == "start") throw new InvalidOperationException("start broke");
            if (FailIn == "routine") StartRoutine(Broken());
            if (FailIn == "timer") After(0, () => throw new InvalidOperationException("timer broke"));
            if (FailIn == "post") Engine.MainThread.Post(() => throw new InvalidOperationException("post broke"));
        }

        protected override void Update()
        {
            Updates++;
            if (FailIn == "update") throw new InvalidOperationException("update broke");
        }

        private IEnumerator<Wait> Broken()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine broke");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData("start", "Faulty.Start on 'faulty' failed")]
    [InlineData("update", "Faulty.Update on 'faulty' failed")]
    [InlineData("routine", "a routine of Faulty on 'faulty' failed")]
    [InlineData("timer", "a timer failed")]
    [InlineData("post", "a posted action failed")]
    public void A_failure_in_game_code_is_logged_and_the_game_goes_on(string where, string logged)
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = false;
        host.Engine.Scenes.Register("s", _ =>
        {
            new SceneObject("faulty").AddComponent<Faulty>().FailIn = where;
            new SceneObject("other").AddComponent<Counter>();
        });
        host.Load("s");

        host.Frames(5);

        Assert.Equal(5, host.Engine.Scenes.FindObjectOfType<Counter>()!.Updates);
        Assert.True(host.Engine.Log.Contains(logged), string.Join("\n", host.Engine.Log.Lines));
    }

    [Fact]
    public void Tests_see_failures_thrown()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("s", _ => new SceneObject("faulty").AddComponent<Faulty>().FailIn = "update");
        host.Load("s");

        var ex = Assert.Throws<InvalidOperationException>(host.Frame);
        Assert.Equal("update broke", ex.Message);
    }
}
