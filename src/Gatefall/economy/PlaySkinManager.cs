using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Economy;

/// <summary>
/// Shows the worn skin in play: one model object per named skin under <see cref="PlaySkins"/> (object name =
/// skin name), the shown one's <see cref="SkinLook"/> worn by the balls and the bucket. The first model follows
/// the catalogue: it wears the coin shop's current skin, and a new current skin brings it back into view.
/// </summary>
/// <remarks>
/// Main thread. Owns the store keys "Skin_name" and "Skin_idx". <see cref="Instance"/> is the latest one
/// created in this runtime and is not cleared when it goes.
/// </remarks>
public sealed class PlaySkinManager : Behaviour
{
    private sealed class Slot { public PlaySkinManager? Instance; }

    public static PlaySkinManager? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance;

    /// <summary>Levels at which the skin progress pop-up hands over to the controller's skin reward; only the entry at <see cref="levelSkin_idx"/> is read.</summary>
    public int[] LevelSkin = [5, 8, 13, 18, 23, 28, 33, 38];

    public int levelSkin_idx;

    /// <summary>One model object per named skin; object name = skin name.</summary>
    public GameObject[] PlaySkins = [];

    private int Skin_idx;
    private string? SkinName;
    private int m_catalogueId;
    private SkinManager? m_catalogue;

    /// <summary>Index in <see cref="PlaySkins"/> of the model shown.</summary>
    public int ShownIndex => Skin_idx;

    /// <summary>The name read from "Skin_name" at creation; null when the store had none.</summary>
    public string? StoredName => SkinName;

    protected override void Awake()
    {
        Runtime.CurrentState<Slot>("The play skin switcher").Instance = this;
        (Skin_idx, SkinName) = SkinSwitch.Stored(PlaySkins);
        if (Preferences.HasKey(SkinKeys.LevelSkinIdx)) levelSkin_idx = Preferences.GetInt(SkinKeys.LevelSkinIdx);
        SkinSwitch.ShowOnly(PlaySkins, Skin_idx);
        m_catalogue = Game.SkinManager;
        if (!m_catalogue.IsLoaded) m_catalogue.Init();
        m_catalogueId = m_catalogue.CurrentSkinId.Value;
        m_catalogue.CurrentSkinId.onChanged += OnCatalogueSkin;
        WearShown();
    }

    protected override void OnDestroy()
    {
        if (m_catalogue is not null) m_catalogue.CurrentSkinId.onChanged -= OnCatalogueSkin;
    }

    public int GetIdxByName(string str) => SkinSwitch.IndexOf(PlaySkins, str);

    /// <summary>Shows the model named <paramref name="str"/> (the first one when none is) and wears its look;
    /// stores "Skin_idx" and "Skin_name" (the name exactly as passed).</summary>
    public void ChangePlaySkin(string str)
    {
        int a = GetIdxByName(str);
        SkinSwitch.Swap(PlaySkins, Skin_idx, a);
        Skin_idx = a;
        Preferences.SetInt(SkinKeys.SkinIdx, a);
        Preferences.SetString(SkinKeys.SkinName, str);
        WearShown();
    }

    // A new catalogue skin is worn at once; the same id written again (a reload of the catalogue) only refreshes.
    private void OnCatalogueSkin(int id)
    {
        bool changed = id != m_catalogueId;
        m_catalogueId = id;
        if (changed && PlaySkins.Length > 0 && Skin_idx != 0) ChangePlaySkin(PlaySkins[0].Name);
        else if (Skin_idx == 0) WearShown();
    }

    private void WearShown()
    {
        if ((uint)Skin_idx >= (uint)PlaySkins.Length || PlaySkins[Skin_idx] is not { } model) return;
        model.GetComponent<SkinLook>()?.Wear(model.Name);
    }
}
