namespace Gatefall.Platform.Audio.Synth;

/// <summary>A sound described by its voices; <see cref="Length"/> is the clip's length in seconds (voices past it are cut).</summary>
public sealed record SynthRecipe(string Name, float Length, IReadOnlyList<SynthTone> Tones)
{
    /// <summary>Problems that make the recipe unplayable; empty when it is fine.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (!(Length > 0) || !float.IsFinite(Length)) problems.Add($"{Name}: length {Length} must be positive");
        foreach (var t in Tones)
        {
            if (!(t.Duration > 0) || t.Start < 0) problems.Add($"{Name}: a {t.Wave} voice at {t.Start} s lasts {t.Duration} s");
            if (t.Wave != Waveform.Noise && (!(t.FromHz > 0) || !(t.ToHz > 0))) problems.Add($"{Name}: a {t.Wave} voice needs positive pitches");
        }
        if (Tones.Count == 0) problems.Add($"{Name}: no voices");
        return problems;
    }
}
