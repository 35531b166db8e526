namespace Gatefall;

/// <summary>Build facts shown in logs and analytics.</summary>
public static class GameInfo
{
    public const string Title = "Gatefall";
    public const string Build = "0.1.0";

    /// <summary>The attribution service's API key of this build; the <c>AttributionApiKey</c> setting of the save
    /// file replaces it (a tester's own account). Never written to a log.</summary>
    public const string AttributionApiKey = "GATEFALLDESKTOP00000000000000001";

    /// <summary>The social SDK's application id of this build.</summary>
    public const string SocialAppId = "gatefall-desktop";
}
