using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Input;
using PInput = Gatefall.Platform.Input.Input;

namespace Gatefall.Desktop.Ads;

/// <summary>
/// A look at the simulated full-screen ads without playing to one: F9 loads and shows a test interstitial, F10 a test
/// rewarded video, straight on the simulator (test ids always fill), so their drawing and closing can be seen and
/// screenshotted. The game's adapters and its pacing are not involved.
/// </summary>
/// <remarks>Main thread; the window host calls <see cref="Update"/> after each frame. Keys come through the game's
/// input, so an input script can press them.</remarks>
public static class AdPreviewKeys
{
    public static void Update(Runtime runtime)
    {
        if (runtime.GetSystem<AdSimulator>() is not { } sim || sim.Overlay is not null) return;
        if (PInput.GetKeyDown(KeyCode.F9)) Preview(sim, AdSimFormat.Interstitial);
        else if (PInput.GetKeyDown(KeyCode.F10)) Preview(sim, AdSimFormat.Rewarded);
    }

    private static void Preview(AdSimulator sim, AdSimFormat format)
    {
        var ad = new SimFullScreenAd("admob", format, AdSimulator.TestUnitPrefix + "preview/" + format.ToString().ToLowerInvariant(), sim);
        ad.Loaded += ad.Show;
        ad.Closed += () => Log.Info($"ad preview: {format} closed");
        ad.Load();
    }
}
