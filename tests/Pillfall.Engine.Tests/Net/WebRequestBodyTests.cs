using System.Diagnostics;
using System.Net;
using System.Text;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Tests.Support;
using WebRequest = Pillfall.Engine.Net.WebRequest;

namespace Pillfall.Engine.Tests.Net;

public class WebRequestBodyTests
{
    private static readonly byte[] Binary = [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0xFE, 0x10];

    /// <summary>A reply body; the length header is left off when <paramref name="announce"/> is false, as a streamed reply would.</summary>
    private static HeadlessHost HostAnswering(byte[] body, bool announce = true, string? type = null) => new(new EngineOptions
    {
        Http = new HttpClient(new ScriptedHandler(_ =>
        {
            HttpContent content = announce ? new ByteArrayContent(body) : new StreamContent(new NoLengthStream(body));
            if (type is not null) content.Headers.TryAddWithoutValidation("Content-Type", type);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
        })),
    });

    private static WebRequest Fetch(HeadlessHost host, long cap)
    {
        var request = WebRequest.Get("http://files.test/icon.png");
        if (cap > 0) request.MaxBodyBytes = cap;
        request.Send();
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void The_body_arrives_byte_for_byte()
    {
        using var host = HostAnswering(Binary);
        var request = Fetch(host, 0);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Binary, request.Bytes);
    }

    [Theory]
    [InlineData(8, true, true)]
    [InlineData(7, true, false)]
    [InlineData(8, false, true)]
    [InlineData(7, false, false)]
    public void A_body_over_the_cap_fails_without_its_bytes_whether_or_not_its_length_was_announced(long cap, bool announce, bool ok)
    {
        using var host = HostAnswering(Binary, announce);
        var request = Fetch(host, cap);
        if (ok)
        {
            Assert.Equal((WebRequestResult.Success, 8), (request.Result, request.Bytes.Length));
        }
        else
        {
            Assert.Equal((WebRequestResult.ConnectionError, "Body exceeds 7 bytes", 0, ""), (request.Result, request.Error, request.Bytes.Length, request.Text));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("text/plain; charset=utf-8")]
    [InlineData("text/plain; charset=iso-8859-1")]
    public void The_text_is_read_by_the_declared_character_set(string? type)
    {
        var text = "Café";
        var bytes = type?.Contains("8859", StringComparison.Ordinal) == true ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        using var host = HostAnswering(bytes, type: type);
        Assert.Equal(text, Fetch(host, 0).Text);
    }

    private sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
