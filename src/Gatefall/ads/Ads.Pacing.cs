using Gatefall.Analytics;
using Gatefall.Platform;

namespace Gatefall.Advertising;

public sealed partial class Ads
{
    // The time rule counts on the runtime's clock, which only moves forward: a wall clock set back (or a change to
    // summer time) would hold interstitials back for an hour, or let two through at once.
    private double m_lastInterstitialClock;

    /// <summary>When the last interstitial was recorded (local time); the facade's start-up at first.</summary>
    public DateTime LastInterstitialTime { get; private set; }

    /// <summary>The level at which the last interstitial was recorded; -100 at start-up.</summary>
    internal int m_lastInterstitialLevel = -100;

    /// <summary>The level of the last rewarded video; nothing writes it, so level 0 never gets an interstitial.</summary>
    public int LastRewardVideoLevel { get; internal set; }

    private double ClockSeconds => (GameObject.Runtime ?? Runtime.RequireCurrent()).Clock.Seconds;

    /// <summary>Starts the pacing: the interval counts from now and no level has had an interstitial.</summary>
    public void InitControl()
    {
        m_lastInterstitialClock = ClockSeconds;
        LastInterstitialTime = DateTime.Now;
        m_lastInterstitialLevel = -100;
    }

    /// <summary>Whether an interstitial is due after <paramref name="currentLevel"/> (the level just passed): ads are
    /// on, the level is the rule's start level or later, and the rule's interval has passed since the last one
    /// (seconds under the time rule, levels under the level rule).</summary>
    public bool CanPlayInterstitial(int currentLevel)
    {
        if (!GAWrapper.ShowAd) return false;
        if (currentLevel == LastRewardVideoLevel) return false;
        GetInterstitialConfig(out int ruler, out int startLevel, out int timeInterval, out int levelInterval);
        Log.Info($"GetInterstitialConfig:{ruler},{startLevel},{timeInterval},{levelInterval}");
        if (currentLevel < startLevel) return false;
        if (ruler != 0) return (long)currentLevel - m_lastInterstitialLevel > levelInterval - 1L;
        return ClockSeconds - m_lastInterstitialClock > timeInterval;
    }

    /// <summary>Records an interstitial shown after <paramref name="currentLevel"/>; call it when the ad's callback
    /// arrives, so the interval counts from the moment the ad closed.</summary>
    public void PlayedInterstitialAds(int currentLevel)
    {
        m_lastInterstitialClock = ClockSeconds;
        LastInterstitialTime = DateTime.Now;
        m_lastInterstitialLevel = currentLevel;
    }

    private static void GetInterstitialConfig(out int ruler, out int startLevel, out int timeInterval, out int levelInterval)
    {
        if (AdsRemoteConfig.EnableNewInterstitialRuler)
        {
            ruler = 0;
            AdsRemoteConfig.GetInterstitialRuler(out startLevel, out timeInterval);
            levelInterval = 1;
            return;
        }
        ruler = GAWrapper.InterstitialRuler;
        startLevel = GAWrapper.InterstitialStartLevel;
        timeInterval = GAWrapper.InterstitialInterval;
        levelInterval = GAWrapper.InterstitialLevel;
    }
}
