using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Economy;

/// <summary>What the two named-skin switchers share: one model object per skin, shown by name.</summary>
internal static class SkinSwitch
{
    /// <summary>Index of the first model named exactly <paramref name="name"/>; 0 when none is.</summary>
    public static int IndexOf(GameObject[] models, string? name)
    {
        for (int i = 0; i < models.Length; i++)
            if (models[i] is { } m && m.Name == name) return i;
        return 0;
    }

    /// <summary>The index of the stored "Skin_name" (0 without one), with the name read.</summary>
    public static (int Index, string? Name) Stored(GameObject[] models)
    {
        if (!Preferences.HasKey(SkinKeys.SkinName)) return (0, null);
        var name = Preferences.GetString(SkinKeys.SkinName);
        return (IndexOf(models, name), name);
    }

    /// <summary>Shows only the model at <paramref name="index"/>.</summary>
    public static void ShowOnly(GameObject[] models, int index)
    {
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i == index);
    }

    /// <summary>Hides the model at <paramref name="from"/> and shows the one at <paramref name="to"/>.</summary>
    public static void Swap(GameObject[] models, int from, int to)
    {
        if ((uint)from < (uint)models.Length) models[from]?.SetActive(false);
        if ((uint)to < (uint)models.Length) models[to]?.SetActive(true);
    }
}
