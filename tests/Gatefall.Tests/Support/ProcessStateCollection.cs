namespace Gatefall.Tests.Support;

/// <summary>
/// Tests that change the process's environment variables (the data folder's <c>GATEFALL_DATA_DIR</c>) run
/// alone in this collection, after every other test: the environment is the one thing all runtimes of the test
/// process still share, and the host reads it when it resolves its data folder. Everything else a test sets
/// (the store, the screen, the services) belongs to its own runtime, so no other test needs to join.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process environment";
}
