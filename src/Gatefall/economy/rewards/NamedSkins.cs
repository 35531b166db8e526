using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Economy;

/// <summary>Ownership of the named skins: a skin is owned while the store holds a key equal to its name (holding "").</summary>
/// <remarks>Main thread only. Ownership is never taken back.</remarks>
public static class NamedSkins
{
    public static bool IsOwned(string name) => !string.IsNullOrEmpty(name) && Preferences.HasKey(name);

    /// <summary>Writes the skin's key; one store write.</summary>
    public static void Own(string name)
    {
        if (!string.IsNullOrEmpty(name)) Preferences.SetString(name, "");
    }
}
