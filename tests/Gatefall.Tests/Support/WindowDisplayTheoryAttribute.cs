namespace Gatefall.Tests.Support;

/// <summary>A theory that needs an X display, skipped like <see cref="WindowDisplayFactAttribute"/> when none is set.</summary>
public sealed class WindowDisplayTheoryAttribute : TheoryAttribute
{
    public WindowDisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: DISPLAY is not set (run the tests under xvfb-run -a).";
    }
}
