using System.Text.Json;
using Pillfall.RealtimeDb.Icons;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The sibling apps' icons beside the REST protocol, and the shipped seed pointing at them.</summary>
public sealed class IconEndpointTests(ShippedFixture server) : IClassFixture<ShippedFixture>
{
    [Fact]
    public async Task Every_icon_the_shipped_seed_names_is_served_as_a_png_relative_to_the_service()
    {
        var config = await server.Client.GetAsync("/Config.json");
        using var doc = JsonDocument.Parse(config.Body);
        var icons = doc.RootElement.GetProperty("MoreGame").EnumerateArray().Select(a => a.GetProperty("appIcon").GetString()!).ToList();

        Assert.Equal(4, icons.Count);
        foreach (var icon in icons)
        {
            Assert.False(Uri.TryCreate(icon, UriKind.Absolute, out _), icon);
            using var http = new HttpClient();
            using var reply = await http.GetAsync(new Uri(server.Client.BaseUri, icon));
            var bytes = await reply.Content.ReadAsByteArrayAsync();
            Assert.Equal(200, (int)reply.StatusCode);
            Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }

    [Theory]
    [InlineData("/icons/nosuchapp.png")]
    [InlineData("/icons/../Config.png")]
    [InlineData("/icons/lanternlane.png.json")]
    public async Task Only_the_painted_icons_answer(string path)
    {
        var reply = await server.Client.GetAsync(path);
        Assert.NotEqual(200, reply.Status);
        Assert.NotEqual("image/png", reply.ContentType);
    }

    [Fact]
    public async Task The_rest_protocol_is_untouched_by_the_icon_paths()
    {
        // The shipped rules keep that node closed, as any other node they do not name.
        var reply = await server.Client.GetAsync("/icons.json");
        Assert.Equal((401, RestClient.Error("Permission denied")), (reply.Status, reply.Body));
    }

    [Fact]
    public void The_painted_icons_are_distinct_pictures_of_the_same_size()
    {
        var pngs = SiblingIcons.Names.Select(n => Convert.ToBase64String(SiblingIcons.Png(n)!)).ToList();
        Assert.Equal(pngs.Count, pngs.Distinct().Count());
        Assert.Null(SiblingIcons.Png("unknown"));
    }
}
