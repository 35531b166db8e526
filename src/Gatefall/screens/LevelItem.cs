using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// One entry of the hall's level list: the level number in its passed, current or locked look. A click goes to
/// the nearest <see cref="MainScreen"/> up the hierarchy; outside any hall screen it does nothing.
/// </summary>
/// <remarks>Main thread only. <see cref="Reset"/> reads the level reached and the level's best star count from the
/// profile each time it runs.</remarks>
public sealed class LevelItem : Behaviour
{
    public Color LevelTextColorUnlock = Color.White;
    public Color LevelTextColorLock = new(0.48f, 0.52f, 0.61f);
    public Text? LevelText;
    public GameObject? UnlockStatus;
    public GameObject? NewStatus;
    public GameObject? LockStatus;
    /// <summary>The row of stars under the number, shown on passed levels.</summary>
    public GameObject? StarRow;
    /// <summary>The row's three stars, lit up to the level's best star count.</summary>
    public Image?[] Stars = [];
    public Color StarColorOn = new(1f, 0.76f, 0.18f);
    public Color StarColorOff = new(1f, 1f, 1f, 0.35f);

    [NonSerialized] public int m_level;

    public int Level => m_level;

    /// <summary>Sets the entry up for level <paramref name="lv"/> against the level reached.</summary>
    public void Reset(int lv)
    {
        int reached = Game.User.LevelNum;
        m_level = lv;
        if (LevelText is not null)
        {
            LevelText.text = lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
            LevelText.color = lv > reached ? LevelTextColorLock : LevelTextColorUnlock;
        }
        UnlockStatus?.SetActive(false);
        NewStatus?.SetActive(false);
        LockStatus?.SetActive(false);
        var badge = lv < reached ? UnlockStatus : lv == reached ? NewStatus : LockStatus;
        badge?.SetActive(true);
        ShowStars(lv < reached ? Game.User.LevelStars(lv) : -1);
    }

    /// <summary>Lights <paramref name="count"/> stars of the row; a negative count hides the row (a level not passed yet).</summary>
    public void ShowStars(int count)
    {
        StarRow?.SetActive(count >= 0);
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.color = i < count ? StarColorOn : StarColorOff;
    }

    /// <summary>Bound to the entry's button.</summary>
    public void OnClick() => GameObject.GetComponentInParent<MainScreen>()?.OnClickLevel(m_level);
}
