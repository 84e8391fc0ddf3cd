namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// The shipped rules behind every check the service has: its own Host only, tokens handed out, one web page let in,
/// and bodies of at most <see cref="MaxBody"/> bytes.
/// </summary>
public sealed class PipelineOrderFixture : ServerFixture
{
    public const string Allowed = "https://board.example";
    public const int MaxBody = 200;

    protected override void Configure(RealtimeDbOptions options)
    {
        options.RequireLoopbackHost = true;
        options.IssueLocalTokens = true;
        options.AllowedOrigins = [Allowed];
        options.MaxRequestBodyBytes = MaxBody;
        options.Environment = name => name == "LANG" ? "de_DE.UTF-8" : null;
    }
}
