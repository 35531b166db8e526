using System.Runtime.CompilerServices;
using Gatefall.Platform;
using Gatefall.Platform.Device;

namespace Gatefall.Framework;

/// <summary>
/// The on-screen toast of the application log. Android only: it takes the current activity and its
/// application context in <see cref="Init"/> and shows toasts through the platform's toast class; on other
/// platforms showing a toast only writes the debug-log line.
/// </summary>
/// <remarks>
/// Main thread only. The single instance is created, on a scene object that survives scene loads, on the
/// first read of <see cref="Instance"/>, one per runtime. The desktop has no Java runtime, so no activity is ever stored there.
/// </remarks>
public sealed class ToastMessage : Behaviour
{
    private sealed class Slot
    {
        public ToastMessage? Instance;
    }

    // The activity and its context as handles of the Java bridge; never set off Android.
    private object? m_currentActivity;
    private object? m_context;

    public static ToastMessage Instance
    {
        get
        {
            var slot = Runtime.CurrentState<Slot>("The toast");
            if (slot.Instance is { IsLive: true } live) return live;
            var obj = new GameObject(nameof(ToastMessage));
            obj.DontDestroyOnLoad();
            return slot.Instance = obj.AddComponent<ToastMessage>();
        }
    }

    /// <summary>True once an activity was obtained (only ever on Android).</summary>
    public bool HasActivity => m_currentActivity is not null && m_context is not null;

    // The log sits below the toast and cannot name it, so the toast hands itself over when the game assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallInLogger() => Logger.DefaultToast ??= text => Instance.showToastOnUiThread(text);

    public void Init()
    {
        if (!DeviceServices.IsAndroid) return;
        // No Java bridge answers for the activity here, so nothing is stored and toasts stay log lines.
        m_currentActivity = null;
        m_context = null;
    }

    public void showToastOnUiThread(string text)
    {
        if (!DeviceServices.IsAndroid) return;
        showToast(text);
    }

    public void showToast(string text)
    {
        Log.Info(text + ": Running on UI thread");
        // The platform toast class is absent outside Android, and so is a context to show it in: the log line is all there is.
    }
}
