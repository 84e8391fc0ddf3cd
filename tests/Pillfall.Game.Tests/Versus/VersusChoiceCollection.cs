using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>Tests that set the versus choices (static, as the scenes share them) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VersusChoiceCollection
{
    public const string Name = "versus choices";
}
