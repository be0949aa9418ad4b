namespace Curbline.Content.Tests;

/// <summary>The levels these tests build set the destinations' process-wide `reached` flags, so they run one at a
/// time, apart from every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CheckpointStaticsCollection
{
    public const string Name = "Checkpoint chain statics";
}
