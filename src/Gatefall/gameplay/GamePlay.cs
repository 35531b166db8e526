using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Audio;

namespace Gatefall.Gameplay;

/// <summary>
/// The game controller: owns the game state, loads each level from the level table under
/// <see cref="World"/>, resets everything between attempts and turns the level's verdict into the
/// success or failure sequence.
/// </summary>
/// <remarks>
/// Main thread only. One per run, reached through <see cref="SingletonBehaviour{T}.Instance"/>; it
/// survives scene loads and a later duplicate removes itself.
/// </remarks>
public sealed partial class GamePlay : SingletonBehaviour<GamePlay>
{
    /// <summary>The ball template the multiplying gate instantiates.</summary>
    public Ball? ball;

    /// <summary>0: gate sound; 1: success sound.</summary>
    public AudioClip?[] clips = [];

    public AudioSource? Source;

    /// <summary>Push strength of math gates on balls. The Δv of one push is SpeedFrace·dt/m (3000 at
    /// mass 1 is 60 u/s in one step), so scenes set a much lower value.</summary>
    public int SpeedFrace = 3000;

    public GameState GameState;

    /// <summary>Parking parent of pooled, inactive balls; emptied at every reset.</summary>
    public Transform? DuiXiang;

    /// <summary>Parent of the level instance.</summary>
    public Transform? World;

    /// <summary>Level caption the skin shop hides while it is open.</summary>
    public GameObject? LevelText;

    /// <summary>The current level instance, or null.</summary>
    public Level? Level;

    public LevelTable_LevelDatas? LevelDatas;

    /// <summary>The row chosen for the current level (a copy).</summary>
    public LevelData LevelData;

    /// <summary>Row index chosen by the last level load.</summary>
    public int realLevel;

    /// <summary>The next load replays the same attempt: no guide, and beyond the table the same row.</summary>
    public bool isRestart;

    /// <summary>Presses of the HUD reset button since the last success.</summary>
    public int ResetCount;

    /// <summary>Set by <see cref="EnterResultState"/> when the best score was beaten.</summary>
    public bool IsNewRecord;

    private float m_progress;
    private int m_score;
    private bool m_isPressed;

    /// <summary>False from a reset until the loading mask has faded out.</summary>
    public bool IsStageReady { get; private set; }

    /// <summary>Number of the level being played, from 1.</summary>
    public int CurrentLevel { get; private set; }

    public bool IsGameState => GameState == GameState.Gaming;

    public bool IsPlaying => GameState is GameState.Hall or GameState.Gaming;

    /// <summary>Balls in play as last reported by the HUD; a write also sets the HUD score label.</summary>
    public int Score
    {
        get => m_score;
        set
        {
            m_score = value;
            Ui?.SetScore(value);
        }
    }

    public float Progress
    {
        get => m_progress;
        set => m_progress = value;
    }

    /// <summary>Pointer down and up on the input pad clear the pressed flag; nothing sets it.</summary>
    public void OnPointerDown(object? eventData) => m_isPressed = false;

    public void OnPointerUp(object? eventData) => m_isPressed = false;

    public void OnDrag(object? eventData) { }

    internal bool IsPressed => m_isPressed;
}
