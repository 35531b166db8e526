namespace Gatefall.Tests.Support;

/// <summary>Two well-formed installation ids for live-ops tests.</summary>
public static class TestInstalls
{
    public const string A = "0123456789abcdef0123456789abcdef";
    public const string B = "fedcba9876543210fedcba9876543210";
}
