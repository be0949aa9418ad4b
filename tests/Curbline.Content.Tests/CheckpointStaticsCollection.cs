namespace Curbline.Content.Tests;

/// <summary>The checkpoint chain keeps its count in a process-wide static, so tests that load checkpoint
/// levels run one at a time, apart from every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CheckpointStaticsCollection
{
    public const string Name = "Checkpoint chain statics";
}
