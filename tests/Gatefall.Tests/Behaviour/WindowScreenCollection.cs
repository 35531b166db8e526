namespace Gatefall.Tests.Behaviour;

/// <summary>Host tests set the process-wide screen size; they run alone so other tests never see it change under them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowScreenCollection
{
    public const string Name = "Window host screen";
}
