namespace Gatefall.Platform.Bridge;

/// <summary>One haptic request: the pair the game passes to its support class (it calls them time and amplitude).</summary>
public readonly record struct HapticPulse(long Time, int Amplitude);
