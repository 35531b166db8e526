using System.Globalization;
using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// The application log of the ad code. While <see cref="Enable"/> is set a message goes to the debug log
/// as "[ads]" followed by the message; while <see cref="DEBUG"/> is set it is also shown as a toast.
/// Both switches are off in the shipped game, so these messages go nowhere.
/// </summary>
/// <remarks>Main thread only. The switches and the toast belong to the current runtime (each starts with both
/// switches off and the toast component's handler); using them with no current runtime is an
/// <see cref="InvalidOperationException"/>.</remarks>
public static class Logger
{
    private sealed class State
    {
        public bool Debug, Enable;
        public Action<string>? Toast = DefaultToast;
    }

    private static State S => Runtime.CurrentState<State>("The ad log");

    public static bool DEBUG
    {
        get => S.Debug;
        set => S.Debug = value;
    }

    public static bool Enable
    {
        get => S.Enable;
        set => S.Enable = value;
    }

    /// <summary>The toast every runtime starts with; the toast component installs itself here when the game assembly loads.</summary>
    internal static Action<string>? DefaultToast { get; set; }

    /// <summary>Shows a toast. Nothing is shown while it is unset.</summary>
    public static Action<string>? Toast
    {
        get => S.Toast;
        set => S.Toast = value;
    }

    public static void Log(object? message) => Write(message);
    public static void LogWarning(object? message) => Write(message);
    public static void LogError(object? message) => Write(message);

    // Warnings and errors go out at the ordinary level too: the switch, not the level, decides what is seen.
    private static void Write(object? message)
    {
        var s = S;
        if (s.Enable) Platform.Log.Info(string.Format(CultureInfo.InvariantCulture, "[ads]{0}", message));
        if (s.Debug) s.Toast?.Invoke(message?.ToString() ?? "");
    }
}
