/*
 * Drives the desktop input source from a scripted window and checks the held state, pointer
 * position and game actions that come out. Some tests call Read directly, one call per frame,
 * while others hand the source to a GameHarness and let the running game read it. ScriptedDevice
 * stands in for the window: a test sets its state before a frame, and reading a press consumes it.
 * The last test instead looks up symbols in the native library file.
 */
using Gatefall.Platform;
using System.Numerics;
using Gatefall.Desktop.Input;
using Gatefall.Gameplay;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;
using Raylib_cs;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The desktop input source over a scripted device: what the window reports between two frames (held now, pressed
/// since the last read) becomes the held state the game sees, so a press shorter than a frame still counts.
/// </summary>
public sealed class RaylibInputSourceTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());

    /// <summary>
    /// The field initialiser runs first, so the Runtime exists before the size is set. The pointer
    /// test relies on this 540 by 960 screen.
    /// </summary>
    public RaylibInputSourceTests() => Screen.SetSize(540, 960);

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A new press while the last one still shows as held needs a gap, or the game would see one
    /// long press. In "Pdp.." the click arrives in frame 3, which reads 0 to show the release, and
    /// the press itself shows in frame 4, when the device is already up.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        // per frame: what the device says ('d' held, 'p' pressed since the last read and up again, 'P' pressed and
        // held, '.' nothing) and what the game sees held ('1') or not ('0')
        { "a press held over frames", "Pdd.", "1110" },
        { "a click within one frame", ".p..", "0100" },
        { "two clicks a frame apart", "p.p.", "1010" },
        { "released and pressed again between two reads", "PdPd.", "11010" },
        { "released and clicked again between two reads", "Pdp..", "11010" },
        { "nothing", "...", "000" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_shows_for_at_least_one_frame(string what, string device, string seen)
    {
        // The same script drives a mouse button and a key through separate sources, so both must
        // follow the same rule.
        var buttons = new ScriptedDevice();
        var mouse = new RaylibInputSource(buttons);
        var keys = new ScriptedDevice();
        var keyboard = new RaylibInputSource(keys);
        var mouseSeen = new System.Text.StringBuilder();
        var keySeen = new System.Text.StringBuilder();
        for (int f = 0; f < device.Length; f++)
        {
            buttons.Set(device[f]);
            keys.SetKey(KeyboardKey.R, device[f]);
            // Each source is read exactly once per frame, because a read uses up the pending
            // presses.
            mouseSeen.Append(mouse.Read(f + 1).IsHeld(0) ? '1' : '0');
            keySeen.Append(keyboard.Read(f + 1).KeysHeld.Contains(Platform.Input.KeyCode.R) ? '1' : '0');
        }
        Assert.True(seen == mouseSeen.ToString(), $"{what}: mouse {mouseSeen}");
        Assert.True(seen == keySeen.ToString(), $"{what}: key {keySeen}");
    }

    [Fact]
    public void Pointer_positions_become_pixels_from_the_bottom_left()
    {
        var device = new ScriptedDevice { MousePosition = new Vector2(100, 200), WindowSize = (270, 480) };
        var sample = new RaylibInputSource(device).Read(1);
        // The window is half the screen's size, so the point doubles to (200, 400); the device
        // counts y from the top, so it becomes 960 - 400 = 560.
        Assert.Equal(new Vector2(200, 960 - 400), sample.Position);
    }

    [Fact]
    public void A_click_within_one_frame_presses_next_on_the_result_screen()
    {
        var device = new ScriptedDevice { WindowSize = (540, 960) };
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = 540, Height = 960, Input = new RaylibInputSource(device) });
        h.RunSeconds(1.5f);
        h.Controller.GameSuccess();
        Assert.True(h.RunUntil(() => SuccScreen.Instance?.BtnNext is { ActiveInHierarchy: true }, 5f), "no next button");
        h.Frames(2);
        var centre = SuccScreen.Instance!.BtnNext!.GetComponent<RectTransform>()!.screenRect.Center;
        // Window and screen have the same size here, so only the y axis has to be flipped back to
        // the device's top-left origin.
        device.MousePosition = new Vector2(centre.X, 960 - centre.Y);
        h.Frames(2);

        // Set once only: the first read clears the press, and the following frames see the button
        // up.
        device.Set('p');
        h.Frames(3);

        Assert.False(SuccScreen.HasLiveInstance);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        Assert.Equal(2, h.Controller.CurrentLevel);
    }

    [Fact]
    public void A_quick_R_resets_the_level()
    {
        var device = new ScriptedDevice { WindowSize = (540, 960) };
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = 540, Height = 960, Input = new RaylibInputSource(device) });
        h.RunSeconds(1.5f);
        var level = h.Controller.Level;

        device.SetKey(KeyboardKey.R, 'p');
        h.Frames(3);

        // Exactly one reset over three frames shows that the short press is neither lost nor
        // repeated.
        Assert.Equal(1, h.Controller.ResetCount);
        Assert.NotSame(level, h.Controller.Level);
    }

    [Fact]
    public void The_shipped_raylib_library_still_has_the_glfw_functions_sticky_buttons_are_switched_on_with()
    {
        // The library is read as bytes and not loaded, so this check opens no window.
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var symbols = GlfwStickyButtons.ElfSymbols(File.ReadAllBytes(lib), "InitWindow", "glfwSetInputMode", "glfwGetMouseButton");
        Assert.Equal(3, symbols.Count);
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));
        // Data that is not an ELF file must give an empty result, not an exception.
        Assert.Empty(GlfwStickyButtons.ElfSymbols(new byte[64], "InitWindow"));
    }

    /// <summary>A window whose left button and keys are set by the test before each frame; presses clear on reading.</summary>
    private sealed class ScriptedDevice : IInputDevice
    {
        private bool _down, _pressed;
        private readonly HashSet<KeyboardKey> _keysDown = new();
        private readonly List<KeyboardKey> _keysPressed = new();

        public Vector2 MousePosition { get; set; }
        public (int Width, int Height) WindowSize { get; set; } = (540, 960);
        public Vector2 Wheel => Vector2.Zero;

        /// <summary>'d' held, 'P' pressed and held, 'p' pressed and released again, '.' up.</summary>
        public void Set(char state)
        {
            // A 'p' leaves the button up, so the pending press is the only trace of the click.
            _down = state is 'd' or 'P';
            _pressed = state is 'p' or 'P';
        }

        public void SetKey(KeyboardKey key, char state)
        {
            if (state is 'd' or 'P') _keysDown.Add(key);
            else _keysDown.Remove(key);
            // Key presses queue up until they are taken, whereas Set overwrites an unread button
            // press.
            if (state is 'p' or 'P') _keysPressed.Add(key);
        }

        public bool IsButtonDown(MouseButton button) => button == MouseButton.Left && _down;

        /// <summary>
        /// Asking about another button returns before the flag is touched, so it cannot use up the
        /// left button's press.
        /// </summary>
        public bool WasButtonPressed(MouseButton button)
        {
            if (button != MouseButton.Left) return false;
            bool p = _pressed;
            _pressed = false;
            return p;
        }

        public bool IsKeyDown(KeyboardKey key) => _keysDown.Contains(key);

        public IReadOnlyCollection<KeyboardKey> TakePressedKeys()
        {
            // The copy is made before clearing, so the caller's collection keeps its keys.
            var taken = _keysPressed.ToArray();
            _keysPressed.Clear();
            return taken;
        }
    }
}
