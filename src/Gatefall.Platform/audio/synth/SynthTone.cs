namespace Gatefall.Platform.Audio.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One voice of a synthesized sound: a wave gliding from <see cref="FromHz"/> to <see cref="ToHz"/>, starting at
/// <see cref="Start"/> seconds for <see cref="Duration"/> seconds, with a short linear attack and a release that
/// falls to silence at its end (so no voice clicks).
/// </summary>
/// <param name="Gain">Peak level in 0..1 before the whole sound is normalised.</param>
/// <param name="Attack">Seconds of the rise to the peak.</param>
public sealed record SynthTone(Waveform Wave, float Start, float Duration, float FromHz, float ToHz, float Gain, float Attack = 0.004f)
{
    public float End => Start + Duration;
}
