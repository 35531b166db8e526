namespace Gatefall.Tests.Support;

/// <summary>
/// Tests that touch process-wide state (the preference store facade, the service locator, the screen
/// size, device facts, the application log switches) run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
