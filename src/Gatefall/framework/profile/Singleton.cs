using System.Reflection;

namespace Gatefall.Framework;

/// <summary>
/// Holds one instance of a manager type. <see cref="Create"/> builds a new manager through the type's
/// private parameterless constructor and stores it, replacing whatever was stored before.
/// </summary>
/// <remarks>
/// Main thread only. Managers keep their constructors private so that only this holder (reached
/// through <see cref="Game"/>) makes them. Each runtime holds its own: <see cref="Instance"/> is the current
/// runtime's (null with none current), and <see cref="Create"/> needs a current runtime.
/// </remarks>
public static class Singleton<T> where T : class
{
    private sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The manager stored by the last <see cref="Create"/>; null before the first one.</summary>
    public static T? Instance => Platform.Runtime.CurrentStateOrNull<Slot>()?.Instance;

    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static T Create()
    {
        var slot = Platform.Runtime.CurrentState<Slot>("Singleton<" + typeof(T).Name + ">");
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
        slot.Instance = made;
        return made;
    }
}
