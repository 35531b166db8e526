using System.Globalization;
using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// The application log of the ad code. While <see cref="Enable"/> is set a message goes to the debug log
/// as "[ads]" followed by the message; while <see cref="DEBUG"/> is set it is also shown as a toast.
/// Both switches are off in the shipped game, so these messages go nowhere.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Logger
{
    public static bool DEBUG;
    public static bool Enable;

    /// <summary>Shows a toast; the toast component installs itself here. Nothing is shown while it is unset.</summary>
    public static Action<string>? Toast { get; set; }

    public static void Log(object? message) => Write(message);
    public static void LogWarning(object? message) => Write(message);
    public static void LogError(object? message) => Write(message);

    // Warnings and errors go out at the ordinary level too: the switch, not the level, decides what is seen.
    private static void Write(object? message)
    {
        if (Enable) Platform.Log.Info(string.Format(CultureInfo.InvariantCulture, "[ads]{0}", message));
        if (DEBUG) Toast?.Invoke(message?.ToString() ?? "");
    }
}
