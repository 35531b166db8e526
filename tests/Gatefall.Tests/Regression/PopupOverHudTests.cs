using Gatefall.Advertising;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// A pop-up opened over a level in play draws nothing of its card on top of the HUD's swipe hint or level caption,
/// in small and wide windows: the settings card's ribbon once sat on the hint's pill (its text showing through the
/// dimmer above and below the ribbon) on level 1 at every size, and the skin shop's ribbon on the LEVEL caption.
/// Measured through the interface's own draw list: every graphic of the pop-up but its full-window dimmer, against
/// the HUD's graphics drawn beneath it.
/// </summary>
public sealed class PopupOverHudTests
{
    public static TheoryData<string, int, int> Cases
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720), (1920, 1080), (2560, 1080) })
                foreach (var popup in Openers.Keys) data.Add(popup, w, h);
            return data;
        }
    }

    // The pause screen is one full-window press that resumes play; it has no buttons to keep apart.
    public static TheoryData<string, int, int> ButtonCases
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var row in Cases)
                if ((string)row[0] != "pause") data.Add((string)row[0], (int)row[1], (int)row[2]);
            return data;
        }
    }

    private static readonly Dictionary<string, Action<ScreenScene>> Openers = new()
    {
        ["settings"] = s => s.Ui.ShowSettingScreen(),
        ["pause"] = s => s.Ui.GetComponent<DesktopControls>()!.OpenPause(),
        ["skin shop"] = s => s.Ui.ShowSkinShop(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pop_up_over_play_covers_neither_the_swipe_hint_nor_the_level_caption(string popup, int w, int h)
    {
        using var s = Play(w, h);
        Assert.True(HintShown(s.Hud), "a new player's first level shows no swipe hint");

        var (items, layers, fullW, fullH) = OpenOver(s, popup);
        var hud = new[] { s.Hud.Guide!, s.Hud.start!, s.Hud.LevelText!.GameObject };
        var beneath = new List<(string Name, Rect Rect)>();
        var faults = new List<string>();
        bool popupSeen = false;
        foreach (var it in items)
        {
            var go = it.graphic.GameObject;
            if (hud.FirstOrDefault(part => Under(go, part.Transform)) is { } part) beneath.Add((part.Name, it.screenRect));
            else if (layers.Any(l => Under(go, l)))
            {
                popupSeen = true;
                var r = it.screenRect;
                if ((r.Width >= fullW && r.Height >= fullH) || it.color.A <= 0.01f) continue;
                foreach (var (name, b) in beneath)
                    if (Overlap(r, b)) faults.Add($"{go.Name} ({Show(r)}) over the HUD's {name} ({Show(b)})");
            }
        }
        Assert.True(popupSeen, $"no {popup} is drawn");
        Assert.True(faults.Count == 0, $"{popup} at {w}x{h}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>A pop-up's buttons stay clear of the HUD's buttons dimmed beneath it: at 360x640 the skin shop's close
    /// button sat on the settings gear, two tap targets stacked where a press meant for one could be taken for the
    /// other. Compared are the areas of the graphics that take presses, hit areas included.</summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_pop_up_over_play_keeps_its_buttons_off_the_HUD_buttons(string popup, int w, int h)
    {
        using var s = Play(w, h);
        var (items, layers, fullW, fullH) = OpenOver(s, popup);
        var hud = new List<(string Name, Rect Rect)>();
        var buttons = new List<(string Name, Rect Rect)>();
        foreach (var it in items)
        {
            if (!it.graphic.raycastTarget || TapTargets.HandlerOf(it.graphic.GameObject) is not { } handler) continue;
            var r = it.screenRect;
            if (Under(handler, s.Hud.Transform)) hud.Add((handler.Name, r));
            else if (layers.Any(l => Under(handler, l)) && !(r.Width >= fullW && r.Height >= fullH)) buttons.Add((handler.Name, r));
        }
        Assert.NotEmpty(hud);
        Assert.NotEmpty(buttons);
        var faults = (from b in buttons from u in hud where Overlap(b.Rect, u.Rect)
                      select $"{b.Name} ({Show(b.Rect)}) over the HUD's {u.Name} ({Show(u.Rect)})").Distinct().ToList();
        Assert.True(faults.Count == 0, $"{popup} at {w}x{h}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("pause")]
    public void The_hint_comes_back_when_the_pop_up_closes_unless_the_level_has_been_touched(string popup)
    {
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(540, 960));
        Openers[popup](s);
        s.Run(1f);
        Close(s);
        s.Frame();
        Assert.True(HintShown(s.Hud), $"the hint stayed away after the {popup} closed");

        Openers[popup](s);
        s.Run(1f);
        s.Hud.CloseGuide();
        Close(s);
        s.Frame();
        Assert.False(HintShown(s.Hud), $"the hint came back after the {popup} although the level's first touch closed it");
    }

    // The first level in play at w x h with the banner shown.
    private static ScreenScene Play(int w, int h)
    {
        var s = new ScreenScene(beforeBoot: () => Screen.SetSize(w, h));
        UIBanner.Instance!.Show();
        s.Run(0.5f);
        return s;
    }

    // Opens the pop-up and returns the draw list once it stands still (pop-ups spring in), the layers pop-ups live
    // in, and the size from which a graphic counts as the full-window dimmer (it spans the window above the banner).
    private static (List<UiDrawItem> Items, Transform[] Layers, float FullW, float FullH) OpenOver(ScreenScene s, string popup)
    {
        Openers[popup](s);
        s.Run(1.5f);
        var items = new List<UiDrawItem>();
        UiTraversal.Collect(s.Rt, items);
        return (items, [s.Ui.Popup!.Transform, s.Ui.Top!.Transform], Screen.Width * 0.99f, (Screen.Height - Screen.BottomInset) * 0.99f);
    }

    private static void Close(ScreenScene s)
    {
        foreach (var layer in new[] { s.Ui.Popup!.Transform, s.Ui.Top!.Transform })
            foreach (var child in ScreenScene.Children(layer)) GameObject.Destroy(child);
    }

    private static bool HintShown(GameScreen hud) => hud.Guide!.ActiveInHierarchy && hud.start!.ActiveInHierarchy;

    private static bool Under(GameObject go, Transform root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static string Show(Rect r) => $"{r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0}";
}
