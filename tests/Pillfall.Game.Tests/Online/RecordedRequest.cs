namespace Pillfall.Game.Tests.Online;

public sealed record RecordedRequest(string Method, string Url, string PathAndQuery, string? Body, string? Authorization = null);
