namespace Gatefall.Platform.Tests.Support;

/// <summary>Tests that step physics on Jitter2's workers, which one pool per process serves: run one at a time, so a
/// test that watches the workers spin and sleep sees only its own steps.</summary>
[CollectionDefinition(Name)]
public sealed class WorkerPoolCollection
{
    public const string Name = "Jitter2 worker pool";
}
