namespace Pillfall.RealtimeDb.Auth;

/// <summary>What a verified token says: whose it is, and when it was issued and runs out (Unix seconds).</summary>
public sealed record AuthToken(string Uid, long IssuedAt, long Expires);
