using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices.Social;
using Xunit;

namespace Pillfall.Game.Tests.Social;

public sealed class TokenStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-token-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_token_is_kept_in_an_owner_only_file_and_replaced_whole()
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = _dir });
        var store = new TokenStore(Path.Combine(_dir, "data"));
        Assert.Null(store.Load());

        Assert.True(store.Save("first.token.value"));
        Assert.True(store.Save("second.token.value"));

        Assert.Equal("second.token.value", new TokenStore(Path.Combine(_dir, "data")).Load());
        var file = Path.Combine(_dir, "data", TokenStore.FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains("token.value", StringComparison.Ordinal));

        store.Clear();
        Assert.Null(store.Load());
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_kept()
    {
        var store = new TokenStore(null);
        Assert.False(store.Save("t"));
        Assert.Null(store.Load());
    }
}
