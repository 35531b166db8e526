namespace Gatefall.Tests.Support;

/// <summary>A fact that needs an X display (CI runs the suite under xvfb-run); skipped with the reason when none is set.</summary>
public sealed class WindowDisplayFactAttribute : FactAttribute
{
    public WindowDisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: DISPLAY is not set (run the tests under xvfb-run -a).";
    }
}
