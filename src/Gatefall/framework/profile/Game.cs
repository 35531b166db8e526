using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// The service locator: each manager is built through <see cref="Singleton{T}"/> on its first read, by
/// whichever caller reads first, and the same object is returned afterwards.
/// </summary>
/// <remarks>
/// Main thread only; the lazy creation is not guarded because every caller runs on the main thread.
/// The managers and flags belong to the current runtime (a second runtime builds its own); using the
/// locator with no current runtime is an <see cref="InvalidOperationException"/>. A manager is named once,
/// in its property below: <see cref="Reset"/> forgets whatever was built.
/// </remarks>
public static class Game
{
    private sealed class State
    {
        public readonly Dictionary<Type, object> Managers = new();
        public bool IsAnalysisInited, IsAdsInited;
    }

    private static State S => Runtime.CurrentState<State>("The service locator");

    /// <summary>Set once analytics start-up has finished.</summary>
    public static bool IsAnalysisInited
    {
        get => S.IsAnalysisInited;
        set => S.IsAnalysisInited = value;
    }

    /// <summary>Set once ad start-up has finished.</summary>
    public static bool IsAdsInited
    {
        get => S.IsAdsInited;
        set => S.IsAdsInited = value;
    }

    public static bool IsAllModuleInited => IsAnalysisInited && IsAdsInited;

    /// <summary>The player profile; building it loads every profile key from the store.</summary>
    public static User User => Manager<User>();

    public static LevelManager1 LevelManager => Manager<LevelManager1>();

    public static EventManager EventManager => Manager<EventManager>();

    public static Economy.SkinManager SkinManager => Manager<Economy.SkinManager>();

    private static T Manager<T>() where T : class
    {
        var managers = S.Managers;
        if (managers.TryGetValue(typeof(T), out var built)) return (T)built;
        var made = Singleton<T>.Create();
        managers[typeof(T)] = made;
        return made;
    }

    /// <summary>Forgets every cached manager and flag of the current runtime, as at its start (tests use it with a fresh store).</summary>
    internal static void Reset() => Runtime.RequireCurrent().ResetState<State>();
}
