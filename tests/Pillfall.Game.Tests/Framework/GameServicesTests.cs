using Pillfall.Engine.Hosting;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.Sound;
using Pillfall.Game.Tests.Social;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Framework;

public sealed class GameServicesTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Bare", _ => { });
        host.Load("Bare");
        return host;
    }

    [Fact]
    public void The_old_accessors_answer_with_the_hosts_services()
    {
        using var host = NewHost();
        var services = host.Engine.Game();

        Assert.Same(services, host.Engine.Game());
        Assert.Same(services.Sound, SoundManager.Instance);
        Assert.Same(services.RunState, TarvoExecute.Instance);
        Assert.Same(services.Service<GameFirebaseConfig>(), GameFirebaseConfig.Instance);
        Assert.Same(services.Social, SocialClient.Current);
        Assert.Same(services.Ads, Pillfall.Game.Ads.AdScheduler.For(host.Engine));
        Assert.Same(services.Store, host.Engine.Prefs);
        GameFirebaseConfig.TypeMode = TYPE_MODE.HARDEST;
        Assert.Equal(TYPE_MODE.HARDEST, services.Leaderboard.ChosenMode);
    }

    [Fact]
    public void Hosts_side_by_side_keep_their_own_services()
    {
        using var first = NewHost();
        var firstSocial = new ScriptedSocialClient(first.Engine);
        SocialClient.Current = firstSocial;
        GameFirebaseConfig.TypeMode = TYPE_MODE.HARD;
        var firstRun = TarvoExecute.Instance;

        using var second = NewHost();
        Assert.NotSame(first.Engine.Game(), second.Engine.Game());
        Assert.NotSame(firstSocial, SocialClient.Current);
        Assert.Equal(TYPE_MODE.EASY, GameFirebaseConfig.TypeMode);
        Assert.NotSame(firstRun, TarvoExecute.Instance);

        first.Engine.MakeCurrent();
        Assert.Same(firstSocial, SocialClient.Current);
        Assert.Equal(TYPE_MODE.HARD, GameFirebaseConfig.TypeMode);
        Assert.Same(firstRun, TarvoExecute.Instance);
    }
}
