using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

public sealed class ResizeListenerTests
{
    private sealed class Counter : Component, ResizeListener.UiResizedListener
    {
        public int Notices;

        public void OnUiResized() => Notices++;
    }

    private static (HeadlessHost Host, ResizeListener Listener, Counter A, Counter B) Scene()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Resize", _ =>
        {
            new SceneObject("Ui").AddComponent<ResizeListener>();
            new SceneObject("A").AddComponent<Counter>();
            new SceneObject("B").AddComponent<Counter>();
        });
        host.Load("Resize");
        var scenes = host.Engine.Scenes;
        return (host, scenes.FindObjectOfType<ResizeListener>()!, scenes.Find("A")!.GetComponent<Counter>()!, scenes.Find("B")!.GetComponent<Counter>()!);
    }

    [Fact]
    public void Only_the_last_listener_added_hears_each_change_of_size_once()
    {
        var (host, listener, a, b) = Scene();
        using var _ = host;
        listener.AddListener(a);
        listener.AddListener(b);

        host.Engine.Screen.Set(800, 600);
        host.Engine.Screen.Set(800, 600);
        host.Engine.Screen.Set(600, 800);

        Assert.Equal((0, 2), (a.Notices, b.Notices));
    }

    [Theory]
    [InlineData("the listener's object is hidden")]
    [InlineData("the listener's object is destroyed")]
    [InlineData("the listening component is destroyed")]
    public void A_listener_that_is_gone_or_hidden_tells_nothing(string what)
    {
        var (host, listener, a, _) = Scene();
        using var __ = host;
        listener.AddListener(a);
        switch (what)
        {
            case "the listener's object is hidden": listener.GameObject.SetActive(false); break;
            case "the listener's object is destroyed": SceneObject.Destroy(listener.GameObject); break;
            default: SceneObject.Destroy(a.GameObject); break;
        }
        host.Frame();

        host.Engine.Screen.Set(1024, 768);

        Assert.Equal(0, a.Notices);
    }
}
