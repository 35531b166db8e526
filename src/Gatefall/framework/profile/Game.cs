namespace Gatefall.Framework;

/// <summary>
/// The service locator: each manager is built through <see cref="Singleton{T}"/> on its first read, by
/// whichever caller reads first, and the same object is returned afterwards.
/// </summary>
/// <remarks>Main thread only; the lazy creation is not guarded because every caller runs on the main thread.</remarks>
public static class Game
{
    private static User? _user;
    private static LevelManager1? _levelManager;
    private static EventManager? _eventManager;
    private static Economy.SkinManager? _skinManager;

    /// <summary>Set once analytics start-up has finished.</summary>
    public static bool IsAnalysisInited { get; set; }

    /// <summary>Set once ad start-up has finished.</summary>
    public static bool IsAdsInited { get; set; }

    public static bool IsAllModuleInited => IsAnalysisInited && IsAdsInited;

    /// <summary>The player profile; building it loads every profile key from the store.</summary>
    public static User User => _user ??= Build<User>();

    public static LevelManager1 LevelManager => _levelManager ??= Build<LevelManager1>();

    public static EventManager EventManager => _eventManager ??= Build<EventManager>();

    public static Economy.SkinManager SkinManager => _skinManager ??= Build<Economy.SkinManager>();

    private static T Build<T>() where T : class
    {
        Singleton<T>.Create();
        return Singleton<T>.Instance!;
    }

    /// <summary>Forgets every cached manager and flag, as at process start (tests use it with a fresh store).</summary>
    internal static void Reset()
    {
        _user = null;
        _levelManager = null;
        _eventManager = null;
        _skinManager = null;
        IsAnalysisInited = false;
        IsAdsInited = false;
    }
}
