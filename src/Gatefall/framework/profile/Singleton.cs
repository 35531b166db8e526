using System.Reflection;

namespace Gatefall.Framework;

/// <summary>
/// Holds one instance of a manager type. <see cref="Create"/> builds a new manager through the type's
/// private parameterless constructor and stores it, replacing whatever was stored before.
/// </summary>
/// <remarks>
/// Main thread only. Managers keep their constructors private so that only this holder (reached
/// through <see cref="Game"/>) makes them.
/// </remarks>
public static class Singleton<T> where T : class
{
    private static T? _instance;

    /// <summary>The manager stored by the last <see cref="Create"/>; null before the first one.</summary>
    public static T? Instance => _instance;

    public static T Create()
    {
        T made;
        try
        {
            made = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"{typeof(T).Name} needs a parameterless constructor to be held by Singleton.", e);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        _instance = made;
        return made;
    }
}
