/*
 * Builds two sample screens out of UiFactory elements, with fixed positions and made-up values.
 * Build lays out a mock game screen from top to bottom and returns the handles a caller needs to
 * drive or inspect it; its one piece of behaviour is the play button's click counter.
 * BuildIconSheet is independent of it and shares only the colours. Each call creates a new canvas,
 * and later elements hang off parents made earlier, so creation order matters.
 */
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Desktop.UI;

/// <summary>
/// A sample interface that exercises every element (bar, labels, icons, stars, fills, toggles, a
/// scrolled level grid, buttons), for screenshots and the interface draw test until the game's own
/// screens exist.
/// </summary>
/// <remarks>Main thread only; builds into the current runtime.</remarks>
public static class UiDemo
{
    /// <summary>
    /// Accent and Gold tint shapes in both screens; Ink is the dark colour for text and icons on
    /// the light Card.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(76, 201, 122);
    public static readonly Color Gold = Color.FromBytes(255, 196, 48);
    public static readonly Color Ink = Color.FromBytes(38, 44, 70);
    public static readonly Color Card = Color.FromBytes(247, 248, 252);

    /// <summary>
    /// Other elements, such as the vibration toggle, have no handle here and must be reached
    /// through Canvas.
    /// </summary>
    public sealed record Parts(Canvas Canvas, Button Play, Text PlayLabel, Toggle Sound, ScrollRect Levels, Text Status);

    /// <summary>
    /// Passing null for sprites uses the shared library; a caller's own library supplies the images
    /// that are loaded by name below.
    /// </summary>
    public static Parts Build(SpriteLibrary? sprites = null)
    {
        var lib = sprites ?? SpriteLibrary.Shared;
        var canvas = UiFactory.CreateCanvas("DemoCanvas");

        // Top bar: coins, level caption, settings.
        var bar = UiFactory.CreateElement("TopBar", canvas, new Vector2(0, 1), Vector2.One, new Vector2(0, -20), new Vector2(-40, 150), new Vector2(0.5f, 1f));
        var barImg = bar.GameObject.AddComponent<Image>();
        barImg.sprite = lib.Load("UI/panel");
        barImg.type = ImageType.Sliced;
        barImg.color = new Color(0, 0, 0, 0.28f);
        var coins = UiFactory.CreateImage("CoinBg", bar, Vector2.Zero, new Vector2(280, 96), new Color(0, 0, 0, 0.35f), lib.Load("UI/pill"));
        coins.type = ImageType.Sliced;
        var coinsRt = coins.rectTransform!;
        // Pins the pill to the bar's left edge. Its centre at 170 less half its 280 width leaves a
        // margin of 30; the gear mirrors this on the right with 85 less 55.
        coinsRt.anchorMin = coinsRt.anchorMax = new Vector2(0, 0.5f);
        coinsRt.anchoredPosition = new Vector2(170, 0);
        var coinIcon = UiFactory.CreateImage("CoinIcon", coins, new Vector2(-92, 0), new Vector2(76, 76), Gold, lib.Load("UI/coin"));
        coinIcon.preserveAspect = true;
        var coinText = UiFactory.CreateLabel("CoinText", coins, "1250", 52, Color.White);
        // Moves the text area's left edge in by 70, towards the far side of the coin icon.
        coinText.rectTransform!.offsetMin = new Vector2(70, 0);
        UiFactory.CreateLabel("LevelText", bar, "LEVEL 12", 64, Color.White);
        var gear = UiFactory.CreateButton("BtnSetting", bar, Vector2.Zero, new Vector2(110, 110), "", new Color(1, 1, 1, 0.18f), lib.Load("UI/circle"));
        var gearRt = gear.GetComponent<RectTransform>()!;
        gearRt.anchorMin = gearRt.anchorMax = new Vector2(1, 0.5f);
        gearRt.anchoredPosition = new Vector2(-85, 0);
        UiFactory.CreateImage("Icon", gear, Vector2.Zero, new Vector2(70, 70), Color.White, lib.Load("UI/setting")).raycastTarget = false;

        // Stars and progress.
        for (int i = 0; i < 3; i++)
        {
            // Star centres fall at x -150, 0 and 150, the middle one at y 640 instead of 660. The
            // first two are gold and the third is faint white, showing two of three earned.
            var star = UiFactory.CreateImage($"Star{i + 1}", canvas, new Vector2(-150 + 150 * i, 660 - (i == 1 ? 20 : 0)), new Vector2(130, 130), i < 2 ? Gold : new Color(1, 1, 1, 0.22f), lib.Load("UI/star"));
            star.raycastTarget = false;
        }
        var track = UiFactory.CreateImage("ProgressBg", canvas, new Vector2(-40, 520), new Vector2(720, 48), new Color(0, 0, 0, 0.35f), lib.Load("UI/pill"));
        track.type = ImageType.Sliced;
        var fill = UiFactory.CreateImage("ProgressBar", track, Vector2.Zero, new Vector2(720, 48), Accent, lib.Load("UI/bar_pill"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The fill is as large as its track, so 0.65 of 720 covers 468 units.
        fill.fillAmount = 0.65f;
        var dialBg = UiFactory.CreateImage("TimerBg", canvas, new Vector2(410, 520), new Vector2(90, 90), new Color(0, 0, 0, 0.35f), lib.Load("UI/ring"));
        dialBg.raycastTarget = false;
        // Draws the same ring at the same size over the dim one, so the unfilled 0.3 shows the
        // background ring.
        var dial = UiFactory.CreateImage("Timer", dialBg, Vector2.Zero, new Vector2(90, 90), Gold, lib.Load("UI/ring"));
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.7f;

        // Settings card.
        var card = UiFactory.CreateImage("SettingCard", canvas, new Vector2(0, 170), new Vector2(860, 520), Card, lib.Load("UI/panel"));
        card.type = ImageType.Sliced;
        var title = UiFactory.CreateLabel("Title", card, "Settings", 64, Ink, TextAnchor.UpperCenter);
        title.rectTransform!.offsetMax = new Vector2(0, -40);
        Toggle? sound = null;
        string[] rows = ["Sound", "Vibration"];
        for (int i = 0; i < rows.Length; i++)
        {
            // Icon, label and toggle of a row share this height: 40 for Sound, -110 for Vibration.
            float y = 40 - 150 * i;
            var icon = UiFactory.CreateImage($"{rows[i]}Icon", card, new Vector2(-320, y), new Vector2(90, 90), Ink, lib.Load(i == 0 ? "UI/sound" : "UI/vibration"));
            icon.raycastTarget = false;
            var label = UiFactory.CreateLabel($"{rows[i]}Label", card, rows[i], 54, Ink, TextAnchor.MiddleLeft);
            var lrt = label.rectTransform!;
            // With both anchors on one point, sizeDelta is the label's real size. At 400 wide
            // around x -50 it spans -250 to 150, between the icon, which ends at -275, and the
            // toggle centred at 300.
            lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
            lrt.sizeDelta = new Vector2(400, 90);
            lrt.anchoredPosition = new Vector2(-50, y);
            var t = UiFactory.CreateToggle($"Toggle{rows[i]}", card, new Vector2(300, y), 100, i == 0, new Color(0.86f, 0.88f, 0.93f), Accent);
            // Keeps the first toggle, which is Sound; the Vibration row leaves it unchanged.
            sound ??= t;
        }

        // Level grid in a scroll view.
        var levels = UiFactory.CreateScrollView("LevelList", canvas, new Vector2(0, -400), new Vector2(860, 460), 8 * 150 + 30, new Color(0, 0, 0, 0.25f));
        for (int n = 0; n < 24; n++)
        {
            // Four to a row: n = 5 gives row 1, column 1, placed at x -100, y -240.
            int row = n / 4, col = n % 4;
            // Levels 1 to 5 are open, and the fifth, n = 4, is gold as the current one. Locked
            // cells get an empty caption, since the lock icon takes its place.
            bool locked = n >= 5;
            var b = UiFactory.CreateButton($"Level{n + 1}", levels.content!, new Vector2(-300 + 200 * col, -90 - 150 * row), new Vector2(170, 120),
                locked ? "" : (n + 1).ToString(), locked ? new Color(1, 1, 1, 0.16f) : n == 4 ? Gold : Accent, lib.Load("UI/panel"));
            var brt = b.GetComponent<RectTransform>()!;
            // Anchors the cell to the content's top centre, so the negative y values count down
            // from the top edge.
            brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 1f);
            b.GetComponent<Image>()!.pixelsPerUnitMultiplier = 1.6f;
            if (locked) UiFactory.CreateImage("Lock", b, Vector2.Zero, new Vector2(64, 64), new Color(1, 1, 1, 0.7f), lib.Load("UI/lock")).raycastTarget = false;
        }

        // Play button and a status line showing the last click.
        var play = UiFactory.CreateButton("BtnPlay", canvas, new Vector2(0, -780), new Vector2(620, 180), "PLAY", Accent);
        // The factory returns only the button, so its caption is looked up among the children.
        var playLabel = play.GetComponentInChildren<Text>()!;
        var status = UiFactory.CreateLabel("Status", canvas, "Tap PLAY", 40, new Color(1, 1, 1, 0.7f), TextAnchor.LowerCenter);
        status.rectTransform!.offsetMin = new Vector2(0, 40);
        int clicks = 0;
        // The counter is captured by this handler, so each Build call counts its own clicks;
        // incrementing first makes the first click read 1x.
        play.onClick.AddListener(() => status.text = $"PLAY clicked {++clicks}x");
        // The rows array is never empty, so sound has been set by now.
        return new Parts(canvas, play, playLabel, sound!, levels, status);
    }

    /// <summary>Every built-in shape on a grid, tinted, for looking them over.</summary>
    public static Canvas BuildIconSheet()
    {
        var canvas = UiFactory.CreateCanvas("IconSheet");
        // None is dropped before indexing, so it leaves no gap in the grid.
        var shapes = Enum.GetValues<SpriteShape>().Where(s => s != SpriteShape.None).ToArray();
        for (int i = 0; i < shapes.Length; i++)
        {
            int row = i / 4, col = i % 4;
            // Steps of 260 by 300 around cells of 220 by 260 leave gaps of 40. Shape 5 lands at x
            // -130, y 400; further shapes add rows downwards without limit.
            var pos = new Vector2(-390 + 260 * col, 700 - 300 * row);
            var cell = UiFactory.CreateImage(shapes[i].ToString(), canvas, pos, new Vector2(220, 260), new Color(1, 1, 1, 0.08f), SpriteLibrary.Procedural("cell", SpriteShape.RoundedRect));
            cell.type = ImageType.Sliced;
            // The pill is drawn at half height, 150 by 75, to keep it elongated. With four
            // columns, alternating by index gives each column a single tint.
            UiFactory.CreateImage("Icon", cell, new Vector2(0, 25), new Vector2(150, shapes[i] == SpriteShape.Pill ? 75 : 150), i % 2 == 0 ? Gold : Accent, SpriteLibrary.Procedural(shapes[i].ToString(), shapes[i]));
            var label = UiFactory.CreateLabel("Name", cell, shapes[i].ToString(), 30, Color.White, TextAnchor.LowerCenter);
            label.rectTransform!.offsetMin = new Vector2(0, 12);
        }
        return canvas;
    }
}
