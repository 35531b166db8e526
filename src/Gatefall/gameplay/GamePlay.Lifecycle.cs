using System.Globalization;
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Tweening;

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    // What the boot tells the controller before it wakes; each runtime has its own.
    private sealed class BootState
    {
        public Func<int> SeedMillis = () => DateTime.Now.Millisecond;
        public int? StartLevel;
    }

    private static BootState Boot => Runtime.CurrentState<BootState>("The game's start-up options");

    /// <summary>The wall-clock milliseconds (0 to 999) the random generator is seeded with at creation.
    /// The headless simulator replaces it to make a run repeatable.</summary>
    internal static Func<int> SeedMillis
    {
        get => Boot.SeedMillis;
        set => Boot.SeedMillis = value;
    }

    /// <summary>A level to open instead of the level reached (the command line's --level, a testing option).
    /// It is played like a level chosen in the level list, so it never moves the profile's progress by itself.</summary>
    internal static int? StartLevel
    {
        get => Boot.StartLevel;
        set => Boot.StartLevel = value;
    }

    // Set by Play(level): the next reset keeps the chosen level instead of taking the level reached.
    private bool m_keepChosenLevel;

    protected override void OnSingletonAwake()
    {
        GameState = GameState.Hall;
        IsStageReady = false;
        GameRandom.Shared.InitState(SeedMillis());
        Game.User.Init();
        Game.LevelManager.Init();
        Game.SkinManager.Init();
        LevelDatas = Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path);
        if (LevelDatas is null) Log.Error($"GamePlay: the level table {LevelTable_LevelDatas.Path} could not be loaded; no level can be played.");
    }

    protected override void Start()
    {
        var user = Game.User;
        if (user.LevelNum == 0) user.LevelNum = 1;
        CurrentLevel = user.LevelNum;
        if (StartLevel is >= 1 and var chosen)
        {
            CurrentLevel = chosen;
            m_keepChosenLevel = true;
        }
        ResetGame(false);
        EnterGameState();
        GAWrapper.Instance?.DE_Enter();
    }

    /// <summary>Clears the attempt, empties the ball parking, shows the loading mask and loads the level.</summary>
    /// <param name="isHall">Ignored; kept for the fail screen's call.</param>
    public void ResetGame(bool isHall)
    {
        Score = 0;
        IsStageReady = false;
        m_isPressed = false;
        Time.TimeScale = 1f;
        var user = Game.User;
        // Play(level) keeps the level chosen in the level list, and a retry (isRestart) keeps the level
        // being retried; otherwise play continues at the level reached.
        if (!m_keepChosenLevel && !isRestart) CurrentLevel = user.LevelNum;
        m_keepChosenLevel = false;
        user.Coins.Value = user.Coins.Value;
        Progress = 0f;
        if (DuiXiang is not null) TransformExtension.DestroyChildren(DuiXiang);
        Reload();
    }

    /// <summary>Alpha the loading mask starts its fade from.</summary>
    public const float LoadingMaskAlpha = 0.85f;

    private void Reload()
    {
        var ui = Ui;
        var mask = ui?.LoadingMask;
        if (mask is not null)
        {
            // The mask keeps its own colour (the sky of the game scene) and starts a little see-through: the
            // new level is already in place under it, so it fades in rather than flashing out of black.
            mask.GameObject.SetActive(true);
            mask.color = mask.color with { A = LoadingMaskAlpha };
        }
        if (!isRestart) ui?.Hud?.OpenGuide();
        LoadLevel();
        if (mask is null)
        {
            IsStageReady = true;
            return;
        }
        Tween.Kill(mask);
        Tween.ToAlpha(() => mask.color, c => mask.color = c, 0f, 1f)
            .SetTarget(mask)
            .OnComplete(() =>
            {
                if (mask.IsLive) mask.GameObject.SetActive(false);
                IsStageReady = true;
            });
    }

    /// <summary>Levels past the end of the table replay a random row, but never one of the first
    /// <see cref="ReplaySkipsLevels"/>: those teach, and a player who finished the campaign has outgrown them.</summary>
    public const int ReplaySkipsLevels = 8;

    /// <summary>The first row a replay past the table may draw: the whole table while it is no longer than the
    /// levels replays skip.</summary>
    public static int FirstReplayRow(int rows) => rows > ReplaySkipsLevels ? ReplaySkipsLevels : 0;

    /// <summary>Replaces the level instance with the template of the chosen table row.</summary>
    public void LoadLevel()
    {
        if (Level is not null)
        {
            // Destruction waits for the end of the frame; deactivating now keeps the old level's balls,
            // volumes and pending verdict from acting on the new attempt meanwhile.
            if (Level.IsLive)
            {
                Level.GameObject.SetActive(false);
                GameObject.Destroy(Level.GameObject);
            }
            Level = null;
        }
        DuiXiangChi.Instance.ClearPool();

        int rows = LevelDatas?.LevelDatas.Count ?? 0;
        if (rows == 0)
        {
            Log.Error("GamePlay: the level table has no rows; nothing to load.");
            isRestart = false;
            return;
        }
        int row = CurrentLevel <= rows ? Math.Max(0, CurrentLevel - 1)
            : isRestart ? Math.Clamp(realLevel, 0, rows - 1)
            : GameRandom.Shared.Range(FirstReplayRow(rows), rows);
        realLevel = row;
        LevelData = LevelDatas!.LevelDatas[row];
        Log.Info("isRestart " + (isRestart ? "True" : "False"));

        var path = "Level/" + LevelData.Name;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
            Log.Error($"GamePlay: level template {path} (row {row.ToString(CultureInfo.InvariantCulture)}) could not be loaded.");
        else
        {
            var instance = GameObject.Instantiate(template, World);
            Level = instance.GetComponent<Level>();
            if (Level is null) Log.Error($"GamePlay: level template {path} has no Level component on its root.");
        }
        isRestart = false;
    }

    public void EnterGameState()
    {
        GameState = GameState.Gaming;
        var ui = Ui;
        ui?.ShowPlay();
        ui?.ResetHud(CurrentLevel, m_score);
        Time.TimeScale = 1f;
        var user = Game.User;
        user.CurrentPlayCount += 1;
        var ga = GAWrapper.Instance;
        ga?.OnProgressionStart(CurrentLevel);
        ga?.PE_StartGameTimes(CurrentLevel);
        if (CurrentLevel == user.LevelNum && user.LevelPlayNew.Value != CurrentLevel)
        {
            user.LevelPlayNew.Value = CurrentLevel;
            ga?.PE_StartGamePeople(CurrentLevel);
        }
    }

    public void EnterHallState()
    {
        var ui = Ui;
        ui?.ShowHall();
        ui?.ResetHud(CurrentLevel, m_score);
        GameState = GameState.Hall;
        Time.TimeScale = 1f;
    }
}
