using Gatefall.Platform;
using Gatefall.Platform.Social;

namespace Gatefall.Analytics;

/// <summary>Starts the social SDK and logs an app activation with it, once it is initialised.</summary>
/// <remarks>Main thread. A failing SDK is logged as a warning and start-up goes on.</remarks>
public sealed class FBWrapper : IAnalysis
{
    public void Init()
    {
        try
        {
            if (SocialSdk.IsInitialized)
            {
                SocialSdk.ActivateApp();
                return;
            }
            SocialSdk.Init(InitCallback, OnHideUnity);
        }
        catch (Exception e)
        {
            Log.Warning($"Social SDK start-up failed: {e.Message}");
        }
    }

    private static void InitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            Log.Info("Social SDK initialised, app id " + SocialSdk.AppId);
        }
        else Log.Info("Failed to initialise the social SDK");
    }

    private static void OnHideUnity(bool isGameShown) { }
}
