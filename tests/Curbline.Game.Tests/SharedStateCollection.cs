namespace Curbline.Game.Tests;

/// <summary>Tests that read or write process-wide values (the riders' crash counts, the published bike readings) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Shared static values";
}
