/*
 * Checks what the UIManager switches show, hide, create and destroy, on a small tree of plain
 * objects under one root. The constructor makes its runtime current, builds the tree and then
 * activates it. Tests call the manager directly or find the method by name, step the runtime with
 * Frame, and read active flags, child counts and the static instances. xUnit builds a new object
 * of this class for every test case, so no tree or runtime is carried from one case to the next.
 */
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The screen manager's switches, built from plain objects: no controller, so pop-ups only come and go.</summary>
public sealed class UIManagerTests : FreshProfileStore
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly UIManager _ui;
    private readonly GameObject _hud, _hall, _pad;

    public UIManagerTests()
    {
        // GameObject constructors take only a name, so the runtime that the objects belong to has
        // to be current before the first one is made.
        _rt.MakeCurrent();
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>();
        // The root stays inactive until every field of the manager is set. Activating it last lets
        // start-up code that waits for activation find the layers, screens and templates in place.
        root.SetActive(false);
        _ui = root.AddComponent<UIManager>();
        _ui.Popup = Layer(root, "Popup");
        _ui.Top = Layer(root, "Top");
        _hud = Child(root, "GameScreen");
        _ui.GameScreen = _hud.AddComponent<GameScreen>();
        _hall = Child(root, "MainScreen");
        _ui.MainScreen = _hall.AddComponent<MainScreen>();
        _pad = Child(root, "TouchPad");
        _ui.TouchPad = _pad.AddComponent<TouchPad>();
        // Templates get no parent, so they add nothing to the pop-up or top layer and the tests
        // count only the copies.
        _ui.SuccScreenTemplate = Template<SuccScreen>("SuccTemplate");
        _ui.FailureScreenTemplate = Template<FailScreen>("FailTemplate");
        _ui.SettingScreenTemplate = Template<PlainScreen>("SettingTemplate");
        root.SetActive(true);
    }

    /// <summary>
    /// Adds nothing to UIScreen, because the tests only count settings screens.
    /// </summary>
    private sealed class PlainScreen : UIScreen;

    /// <summary>
    /// The null-forgiving mark holds because Child puts a RectTransform on each object it returns.
    /// </summary>
    private static RectTransform Layer(GameObject root, string name) => Child(root, name).GetComponent<RectTransform>()!;

    private static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static GameObject Template<T>(string name) where T : Component
    {
        var t = GameObject.CreateDetached(name);
        t.AddComponent<RectTransform>();
        t.AddComponent<T>();
        return t;
    }

    /// <summary>
    /// The runtime ends before the base class cleans up, so its objects do not outlive what the
    /// base class has set up.
    /// </summary>
    public override void Dispose()
    {
        _rt.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Advances one frame of 1/16 s, a step a float holds exactly. Destroyed objects are checked
    /// only after such a step, since destruction is not complete when Destroy returns.
    /// </summary>
    private void Frame() => _rt.RunFrames(1, 1f / 16f);

    private int Popups() => ScreenScene.Children(_ui.Popup!.Transform).Count;

    /// <summary>
    /// Kept means that the switch leaves the part in whatever state it had before the call.
    /// </summary>
    public enum Part { Shown, Hidden, Kept }

    /// <summary>
    /// Operations are strings because the tests look them up by reflection. Each has to name one
    /// public method without parameters: GetMethod finds no other kind of access, and Invoke gets
    /// no arguments.
    /// </summary>
    public static TheoryData<string, Part, Part, Part, bool> Switches() => new()
    {
        // operation, HUD, hall, input pad, pop-ups destroyed
        { nameof(UIManager.ShowHallUI), Part.Hidden, Part.Shown, Part.Shown, true },
        { nameof(UIManager.ShowGameUI), Part.Shown, Part.Kept, Part.Kept, true },
        { nameof(UIManager.ShowResultUI), Part.Kept, Part.Hidden, Part.Hidden, true },
        { nameof(UIManager.ShowFailUI), Part.Hidden, Part.Kept, Part.Kept, false },
        { nameof(UIManager.ShowSuccScreen), Part.Hidden, Part.Kept, Part.Kept, false },
        { nameof(UIManager.ShowReviveUI), Part.Kept, Part.Kept, Part.Kept, false },
    };

    /// <summary>
    /// Runs each row from all parts shown and again from all hidden, because one start could not
    /// tell Kept from a fixed state. For ShowGameUI the hall must stay active in the first pass and
    /// inactive in the second; a switch that hid it would fail the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_sets_the_four_parts_as_its_table_row_says(string op, Part hud, Part hall, Part pad, bool popupsDestroyed)
    {
        foreach (bool startShown in new[] { true, false })
        {
            foreach (var go in new[] { _hud, _hall, _pad }) go.SetActive(startShown);
            // A bare object in the pop-up layer plays the leftover pop-up, so the result does not
            // depend on any screen's own behaviour.
            var old = new GameObject("OldPopup");
            old.Transform.SetParent(_ui.Popup!.Transform, false);
            Frame();

            typeof(UIManager).GetMethod(op)!.Invoke(_ui, null);
            Frame();

            Assert.Equal(Expected(hud, startShown), _hud.ActiveSelf);
            Assert.Equal(Expected(hall, startShown), _hall.ActiveSelf);
            Assert.Equal(Expected(pad, startShown), _pad.ActiveSelf);
            Assert.Equal(popupsDestroyed, !old.IsLive);
            // Removes the old pop-up if the switch kept it, and any result screen the switch made,
            // so the second pass begins with an empty layer.
            _ui.Popup!.Transform.DestroyChildren();
            Frame();
        }
    }

    private static bool Expected(Part p, bool start) => p switch { Part.Shown => true, Part.Hidden => false, _ => start };

    /// <summary>
    /// The first two calls share a frame and the third comes a frame later, so the existing screen
    /// has to be noticed both just after it is made and once it has lived through a frame.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIManager.ShowSuccScreen))]
    [InlineData(nameof(UIManager.ShowFailUI))]
    public void A_result_screen_shown_twice_is_made_once(string op)
    {
        typeof(UIManager).GetMethod(op)!.Invoke(_ui, null);
        typeof(UIManager).GetMethod(op)!.Invoke(_ui, null);
        Frame();
        typeof(UIManager).GetMethod(op)!.Invoke(_ui, null);

        Assert.Equal(1, Popups());
    }

    /// <summary>
    /// The cleared screen still counts as the current instance until the frame ends, so the request
    /// in that same frame makes nothing. When the frame is over the old screen is gone too, which
    /// leaves no pop-up at all.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIManager.ShowHallUI))]
    [InlineData(nameof(UIManager.ShowGameUI))]
    [InlineData(nameof(UIManager.ShowResultUI))]
    public void A_success_screen_asked_for_in_the_frame_a_switch_cleared_the_old_one_is_not_made(string clearingSwitch)
    {
        _ui.ShowSuccScreen();
        Frame();
        // Kept from before the switch, because Instance is null by the time the checks run.
        var first = SuccScreen.Instance;

        typeof(UIManager).GetMethod(clearingSwitch)!.Invoke(_ui, null);
        _ui.ShowSuccScreen();
        Frame();

        Assert.NotNull(first);
        Assert.False(first!.IsLive);
        Assert.Equal(0, Popups());
        Assert.Null(SuccScreen.Instance);
    }

    /// <summary>
    /// Unlike result screens, each request makes another copy, hence 2. The three switches called
    /// are those that empty the pop-up layer in the table above.
    /// </summary>
    [Fact]
    public void Settings_screens_stack_under_the_top_layer_and_no_switch_touches_them()
    {
        _ui.ShowSettingScreen();
        _ui.ShowSettingScreen();
        _ui.ShowHallUI();
        _ui.ShowGameUI();
        _ui.ShowResultUI();
        Frame();

        Assert.Equal(2, ScreenScene.Children(_ui.Top!.Transform).Count);
        Assert.Equal(0, Popups());
    }

    /// <summary>
    /// Destroying any success screen clears Instance, even if it points at another one.
    /// ShowSuccScreen then sees none and makes a copy beside the surviving one, which gives 2
    /// pop-ups.
    /// </summary>
    [Fact]
    public void Destroying_an_older_screen_clears_the_instance_even_when_a_newer_one_lives()
    {
        var older = GameObject.Instantiate(_ui.SuccScreenTemplate!, _ui.Popup!.Transform);
        var newer = GameObject.Instantiate(_ui.SuccScreenTemplate!, _ui.Popup!.Transform);
        Assert.Same(newer.GetComponent<SuccScreen>(), SuccScreen.Instance);

        GameObject.Destroy(older);
        Frame();

        Assert.True(newer.IsLive);
        Assert.Null(SuccScreen.Instance);
        _ui.ShowSuccScreen();
        Assert.Equal(2, Popups());
    }

    [Fact]
    public void A_second_screen_manager_removes_itself_and_the_first_stays()
    {
        // This manager sits on an active object with none of its fields set. Its whole object
        // goes, not just the component, and that shows after one frame.
        var second = new GameObject("UI 2").AddComponent<UIManager>();
        Frame();

        Assert.False(second.GameObject.IsLive);
        Assert.Same(_ui, UIManager.Instance);
        Assert.Same(_ui, GamePlay.Ui);
    }

    [Fact]
    public void Gameplay_stops_reaching_a_screen_manager_once_it_is_destroyed()
    {
        Assert.Same(_ui, GamePlay.Ui);
        Assert.Same(_ui.GameScreen, GamePlay.Hud);

        GameObject.Destroy(_ui.GameObject);
        Frame();

        Assert.Null(GamePlay.Ui);
        Assert.Null(GamePlay.Hud);
    }

    [Fact]
    public void Score_and_level_reach_the_HUD_labels()
    {
        var hud = _ui.GameScreen!;
        hud.LevelText = Child(_hud, "Level").AddComponent<Text>();
        hud.Score = Child(_hud, "Score").AddComponent<Text>();

        _ui.ResetGameScreen(12, 0);
        // The value is above the int maximum of 2,147,483,647, so the score has to stay a 64-bit
        // number all the way to the label, which shows it without separators.
        _ui.SetScore(9_000_000_000);

        Assert.Equal("LEVEL 12", hud.LevelText.text);
        Assert.Equal("9000000000", hud.Score.text);
    }

    [Fact]
    public void Pointer_events_on_the_input_pad_without_a_controller_are_dropped()
    {
        var data = new PointerEventData();
        var pad = _pad.GetComponent<TouchPad>()!;

        // Sends a whole press, drag and release, since each handler has to cope by itself with
        // there being no GamePlay instance.
        var error = Record.Exception(() => { pad.OnPointerDown(data); pad.OnDrag(data); pad.OnPointerUp(data); });

        Assert.Null(GamePlay.Instance);
        Assert.Null(error);
    }
}
