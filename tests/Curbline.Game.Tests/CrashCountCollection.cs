namespace Curbline.Game.Tests;

/// <summary>Tests that read or write the riders' shared crash counts run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CrashCountCollection
{
    public const string Name = "Shared crash count";
}
