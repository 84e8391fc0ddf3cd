namespace Pillfall.Engine.Hosting;

public sealed class ScriptParseException(int line, string reason) : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;

    /// <summary>What is wrong, without the line number (for messages that give it their own way).</summary>
    public string Reason { get; } = reason;
}
