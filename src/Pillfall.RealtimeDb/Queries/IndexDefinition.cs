namespace Pillfall.RealtimeDb.Queries;

/// <summary>An ".indexOn" entry of the rules at one concrete path: a child path, or ".value".</summary>
internal sealed record IndexDefinition(string[] Path, string Name)
{
    public bool ByValue => Name == ".value";

    public string[] ChildPath { get; } = Name == ".value" ? [] : Name.Split('/', StringSplitOptions.RemoveEmptyEntries);

    public string Id => IdOf(Path, Name);

    public static string IdOf(ReadOnlySpan<string> path, string name) => string.Join('/', path.ToArray()) + "\n" + name;
}
