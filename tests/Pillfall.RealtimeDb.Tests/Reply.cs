namespace Pillfall.RealtimeDb.Tests;

public sealed record Reply(int Status, string Body, string? ContentType, IReadOnlyDictionary<string, string> Headers);
