namespace Gatefall;

/// <summary>Build facts shown in logs and analytics.</summary>
public static class GameInfo
{
    public const string Title = "Gatefall";
    public const string Build = "0.1.0";
}
