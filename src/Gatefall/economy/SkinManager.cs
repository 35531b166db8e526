namespace Gatefall.Economy;

/// <summary>The skin catalogue and unlock state. For now only the start-up call exists: the catalogue
/// itself comes with the skin economy.</summary>
/// <remarks>Main thread only; built once through <c>Game.SkinManager</c>.</remarks>
public sealed class SkinManager
{
    private SkinManager() { }

    /// <summary>Called once by the game controller at creation.</summary>
    public void Init() { }
}
