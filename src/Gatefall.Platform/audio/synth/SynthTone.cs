namespace Gatefall.Platform.Audio.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One voice of a synthesized sound: a wave gliding from <see cref="FromHz"/> to <see cref="ToHz"/>, starting at
/// <see cref="Start"/> seconds for <see cref="Duration"/> seconds, with a short linear attack and a release that
/// falls to silence at its end (so no voice clicks).
/// </summary>
/// <param name="Wave">Shape of the wave.</param>
/// <param name="Start">Seconds from the start of the sound to the start of this voice.</param>
/// <param name="Duration">Seconds the voice lasts, release included.</param>
/// <param name="FromHz">Frequency at the voice's start; for noise, how bright it stays.</param>
/// <param name="ToHz">Frequency at the voice's end; the glide between is linear.</param>
/// <param name="Gain">Peak level in 0..1 before the whole sound is normalised.</param>
/// <param name="Attack">Seconds of the rise to the peak.</param>
public sealed record SynthTone(Waveform Wave, float Start, float Duration, float FromHz, float ToHz, float Gain, float Attack = 0.004f)
{
    public float End => Start + Duration;
}
