using System.Numerics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The hall's level list: one <see cref="LevelItem"/> per level reached plus the next locked ones, laid out in rows
/// inside the scroll view's <see cref="content"/>, as many entries as fill the view at least. A row holds as many
/// entries as the view is wide enough for, from <see cref="columns"/> up to <see cref="maxColumns"/>; once a row is
/// full at the most, the <see cref="frame"/> around the view narrows to the rows, so a wide window shows a card of
/// levels, not a band with a few in its middle. Rebuilt each time its object is shown or the view changes size,
/// and scrolled so the level reached is in view.
/// </summary>
/// <remarks>Main thread only. Entries are made from <see cref="itemTemplate"/> and reused between refreshes. The
/// frame's horizontal size is the list's to set: its authored width is the widest it gets.</remarks>
public sealed class LevelItemList : Behaviour
{
    public LevelItem? itemTemplate;
    public RectTransform? content;
    public ScrollRect? scroll;
    /// <summary>The card around the scroll view, narrowed to the rows on a wide window; null leaves it alone.</summary>
    public RectTransform? frame;
    /// <summary>Entries per row on the narrowest view.</summary>
    public int columns = 4;
    /// <summary>Entries per row on the widest view.</summary>
    public int maxColumns = 8;
    public Vector2 cellSize = new(196, 196);
    public Vector2 spacing = new(36, 36);
    public float padding = 36;
    /// <summary>Locked levels shown past the level reached (at least; the last row is filled up).</summary>
    public int lockedAhead = 5;

    [NonSerialized] public List<LevelItem> m_items = new();

    /// <summary>Entries per row since the last refresh.</summary>
    [NonSerialized] public int m_columns;

    private float? _frameWidest;
    private Vector2 _laidOutFor;

    protected override void OnEnable() => Refresh();

    // The hall's canvas follows the window, so a resize changes the view and the row length with it.
    protected override void LateUpdate()
    {
        if (ParentSize() != _laidOutFor) Refresh();
    }

    /// <summary>How many entries the list shows when <paramref name="reached"/> is the level reached: full rows, and
    /// at least <paramref name="rowsInView"/> of them so the view is never left half empty.</summary>
    public static int EntryCount(int reached, int lockedAhead, int columns, int rowsInView = 0)
    {
        int c = Math.Max(1, columns);
        int n = Math.Max(Math.Max(1, reached) + Math.Max(0, lockedAhead), Math.Max(0, rowsInView) * c);
        return (n + c - 1) / c * c;
    }

    /// <summary>Entries that fit in a row <paramref name="width"/> units wide, between the least and the most.</summary>
    public static int ColumnsFor(float width, float cell, float gap, float padding, int least, int most)
    {
        int fit = (int)MathF.Floor((width - 2 * padding + gap) / (cell + gap));
        return Math.Clamp(fit, Math.Max(1, least), Math.Max(least, most));
    }

    /// <summary>Rows a view <paramref name="height"/> units tall shows, the last one cut by its edge included.</summary>
    public static int RowsFor(float height, float cell, float gap, float padding) =>
        Math.Max(1, (int)MathF.Ceiling((height - padding + gap) / (cell + gap)));

    public void Refresh()
    {
        if (itemTemplate is null || content is null) return;
        var view = FitFrame();
        int reached = Math.Max(1, Game.User.LevelNum);
        // Rows down to the view's bottom edge from the row the list opens scrolled to, so the scroll is never cut
        // short by the list's end, with a row cut at the top.
        int rowsDown = TopRow(reached) + RowsFor(view.Y, cellSize.Y, spacing.Y, padding);
        int count = EntryCount(reached, lockedAhead, m_columns, rowsDown);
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
        int rows = (count + m_columns - 1) / m_columns;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, padding * 2 + rows * cellSize.Y + (rows - 1) * spacing.Y);
        ScrollTo(reached);
    }

    private void Place(LevelItem item, int index)
    {
        if (item.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        int col = index % m_columns, row = index / m_columns;
        float rowWidth = RowWidth(m_columns);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = cellSize;
        rt.anchoredPosition = new Vector2(-rowWidth / 2 + cellSize.X / 2 + col * (cellSize.X + spacing.X),
            -(padding + cellSize.Y / 2 + row * (cellSize.Y + spacing.Y)));
    }

    private void ScrollTo(int level)
    {
        if (scroll is null || content is null) return;
        // Start at the top, then move the content up far enough to show the reached level's row with one row above it.
        content.anchoredPosition = Vector2.Zero;
        int top = TopRow(level);
        // A row scrolled to sits half a gap below the view's top, so the row above and its drop shadow are out of view.
        float offset = top == 0 ? 0 : top * (cellSize.Y + spacing.Y) + padding - spacing.Y / 2;
        content.anchoredPosition = new Vector2(0, offset);
        scroll.Clamp();
    }

    /// <summary>The row at the top of the view when the list opens: the one above the reached level's.</summary>
    private int TopRow(int reached) => Math.Max(0, (reached - 1) / m_columns - 1);

    private float RowWidth(int n) => n * cellSize.X + (n - 1) * spacing.X;

    /// <summary>Picks the row length for the widest the view can be and narrows the frame to it when the rows are full
    /// at the most; returns the view's size (units) after.</summary>
    private Vector2 FitFrame()
    {
        var viewRect = scroll?.GameObject.GetComponent<RectTransform>() ?? content!.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        _laidOutFor = ParentSize();
        if (viewRect is null)
        {
            m_columns = Math.Max(1, columns);
            return Vector2.Zero;
        }
        float widest = viewRect.rect.Width;
        if (frame is not null)
        {
            _frameWidest ??= frame.sizeDelta.X;
            // The view's width differs from the frame's by a fixed inset, whatever the frame's width.
            float inset = frame.rect.Width - viewRect.rect.Width;
            float frameWidest = FrameWidth(frame, _frameWidest.Value);
            widest = frameWidest - inset;
            m_columns = ColumnsFor(widest, cellSize.X, spacing.X, padding, columns, maxColumns);
            float grid = RowWidth(m_columns) + 2 * padding;
            float target = m_columns >= maxColumns && grid < widest ? grid + inset : frameWidest;
            frame.sizeDelta = frame.sizeDelta with { X = _frameWidest.Value + target - frameWidest };
        }
        else m_columns = ColumnsFor(widest, cellSize.X, spacing.X, padding, columns, maxColumns);
        return viewRect.rect.Size;
    }

    // The frame's width with its authored horizontal size: its anchors' span of the parent plus that size.
    private static float FrameWidth(RectTransform frame, float authoredSizeX)
    {
        float now = frame.rect.Width;
        return now - frame.sizeDelta.X + authoredSizeX;
    }

    private Vector2 ParentSize() =>
        frame?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.rect.Size
        ?? scroll?.GameObject.GetComponent<RectTransform>()?.rect.Size ?? Vector2.Zero;
}
