/*
 * Exercises the toast object and the debug logger without an Android activity. The constructor
 * makes a runtime current, since the toast lives on a game object, and adds a memory sink in which
 * the tests look for the lines written. Showing a toast directly leaves a line there, whereas a
 * debug message passed to Logger reaches the toast without its text being logged.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The toast of the application log on a desktop: no Java activity, so only the log line is left.</summary>
public sealed class ToastMessageTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly MemoryLogSink _log = new();

    public ToastMessageTests()
    {
        _rt.MakeCurrent();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // DEBUG is static and would otherwise stay on for tests that run later.
        Logger.DEBUG = false;
        Log.RemoveSink(_log);
        _rt.Dispose();
    }

    [Fact]
    public void One_toast_object_is_made_on_first_use_and_survives_scene_loads()
    {
        var first = ToastMessage.Instance;
        var again = ToastMessage.Instance;

        Assert.Same(first, again);
        Assert.True(first.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Init_takes_no_activity_off_Android()
    {
        ToastMessage.Instance.Init();

        Assert.False(ToastMessage.Instance.HasActivity);
    }

    [Fact]
    public void Showing_a_toast_writes_the_ui_thread_line()
    {
        ToastMessage.Instance.showToast("hello");

        Assert.Contains("hello: Running on UI thread", _log.Lines);
    }

    [Fact]
    public void A_debug_log_message_asks_for_a_toast_that_the_desktop_does_not_show()
    {
        Logger.DEBUG = true;

        Logger.Log("no network");

        // A toast held by Logger is the trace of the request, as the message text itself must not
        // appear in the log.
        Assert.NotNull(Logger.Toast);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("no network", StringComparison.Ordinal));
    }
}
