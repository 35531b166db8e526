using System.Numerics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The hall's level list: one <see cref="LevelItem"/> per level reached plus the next locked ones, laid out in rows
/// of <see cref="columns"/> inside the scroll view's <see cref="content"/>. Rebuilt each time its object is shown,
/// and scrolled so the level reached is in view.
/// </summary>
/// <remarks>Main thread only. Entries are made from <see cref="itemTemplate"/> and reused between refreshes.</remarks>
public sealed class LevelItemList : Behaviour
{
    public LevelItem? itemTemplate;
    public RectTransform? content;
    public ScrollRect? scroll;
    public int columns = 4;
    public Vector2 cellSize = new(196, 196);
    public Vector2 spacing = new(36, 36);
    public float padding = 36;
    /// <summary>Locked levels shown past the level reached (at least; the last row is filled up).</summary>
    public int lockedAhead = 5;

    [NonSerialized] public List<LevelItem> m_items = new();

    protected override void OnEnable() => Refresh();

    /// <summary>How many entries the list shows when <paramref name="reached"/> is the level reached.</summary>
    public static int EntryCount(int reached, int lockedAhead, int columns)
    {
        int n = Math.Max(1, reached) + Math.Max(0, lockedAhead);
        int c = Math.Max(1, columns);
        return (n + c - 1) / c * c;
    }

    public void Refresh()
    {
        if (itemTemplate is null || content is null) return;
        int reached = Math.Max(1, Game.User.LevelNum);
        int count = EntryCount(reached, lockedAhead, columns);
        while (m_items.Count < count)
        {
            var obj = GameObject.Instantiate(itemTemplate.GameObject, content.Transform);
            obj.Name = "Level " + (m_items.Count + 1);
            m_items.Add(obj.GetComponent<LevelItem>()!);
        }
        for (int i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            bool used = i < count;
            item.GameObject.SetActive(used);
            if (!used) continue;
            item.Reset(i + 1);
            Place(item, i);
        }
        int rows = (count + columns - 1) / columns;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, padding * 2 + rows * cellSize.Y + (rows - 1) * spacing.Y);
        ScrollTo(reached);
    }

    private void Place(LevelItem item, int index)
    {
        if (item.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        int col = index % columns, row = index / columns;
        float rowWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = cellSize;
        rt.anchoredPosition = new Vector2(-rowWidth / 2 + cellSize.X / 2 + col * (cellSize.X + spacing.X),
            -(padding + cellSize.Y / 2 + row * (cellSize.Y + spacing.Y)));
    }

    private void ScrollTo(int level)
    {
        if (scroll is null || content is null) return;
        int row = (level - 1) / columns;
        // Start at the top, then move the content up far enough to show the reached level's row with one row above it.
        content.anchoredPosition = Vector2.Zero;
        float offset = Math.Max(0, row - 1) * (cellSize.Y + spacing.Y);
        content.anchoredPosition = new Vector2(0, offset);
        scroll.Clamp();
    }
}
