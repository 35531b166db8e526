namespace Gatefall.Tests.Support;

/// <summary>A theory about POSIX signals; skipped with the reason on Windows, which has none.</summary>
public sealed class HostPosixTheoryAttribute : TheoryAttribute
{
    public HostPosixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals do not exist on Windows.";
    }
}
