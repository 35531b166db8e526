/*
 * Holds the fixed table of recipes that SynthClipProvider serves when it is given no other set.
 * The provider strips folder and extension from a path, so "AudioClip/gate.wav" looks up "gate",
 * and ClipSynth renders the recipe on first read. A recipe's name is therefore its file name, and
 * it also seeds the noise, so renaming a sound with a noise voice changes its samples.
 */
namespace Gatefall.Platform.Audio.Synth;

/// <summary>
/// The game's sounds as recipes, by clip name: the button click "按钮", the coin and shop sounds, the gate blip
/// and the success fanfare. Short, bright and soft-edged, so repeated plays do not tire the ear.
/// </summary>
public static class SynthRecipes
{
    // Equal-tempered pitches of the notes used below.
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, B5 = 987.77f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f;

    public const string Button = "按钮";
    public const string Gate = "gate";
    public const string Success = "success";

    /// <summary>
    /// Built once during static initialisation and not written afterwards, so lookups need no lock.
    /// </summary>
    private static readonly Dictionary<string, SynthRecipe> Table = Build();

    public static IReadOnlyDictionary<string, SynthRecipe> All => Table;

    /// <summary>
    /// Matching is ordinal and case-sensitive; an unknown name gives null.
    /// </summary>
    public static SynthRecipe? Find(string name) => Table.GetValueOrDefault(name);

    private static Dictionary<string, SynthRecipe> Build()
    {
        // Voice arguments run wave, start, duration, from and to pitch, gain, then optional
        // attack. Keep start plus duration within the recipe's length, or the tail is cut: the
        // last fanfare voices end at 0.3 + 0.8 = 1.1 s, exactly its length. Gains may sum above 1,
        // because rendering scales the mix to a fixed peak; only their ratios within one recipe
        // matter.
        var list = new[]
        {
            new SynthRecipe(Button, 0.09f, [
                new(Waveform.Sine, 0, 0.07f, 920, 560, 1f),
                new(Waveform.Noise, 0, 0.025f, 4000, 4000, 0.25f, 0.001f)]),
            new SynthRecipe("coin_reward_open", 0.5f, [
                new(Waveform.Square, 0, 0.1f, B5, B5, 0.55f),
                new(Waveform.Square, 0.08f, 0.4f, E6, E6, 0.6f),
                new(Waveform.Sine, 0.08f, 0.4f, E6 * 2, E6 * 2, 0.15f)]),
            new SynthRecipe("page_slide", 0.26f, [
                new(Waveform.Noise, 0, 0.24f, 1800, 1800, 0.9f, 0.06f),
                new(Waveform.Sine, 0, 0.22f, 260, 620, 0.25f, 0.04f)]),
            new SynthRecipe("car_select", 0.24f, [
                new(Waveform.Triangle, 0, 0.1f, C6, C6, 0.8f),
                new(Waveform.Triangle, 0.07f, 0.17f, G6, G6, 0.8f)]),
            new SynthRecipe("skin_unlock_select", 0.55f, [
                new(Waveform.Triangle, 0, 0.16f, C5, C5, 0.7f),
                new(Waveform.Triangle, 0.07f, 0.16f, E5, E5, 0.7f),
                new(Waveform.Triangle, 0.14f, 0.18f, G5, G5, 0.7f),
                new(Waveform.Triangle, 0.21f, 0.34f, C6, C6, 0.8f)]),
            new SynthRecipe("car_reward_get", 0.9f, [
                new(Waveform.Square, 0, 0.14f, G5, G5, 0.5f),
                new(Waveform.Square, 0.12f, 0.14f, C6, C6, 0.5f),
                new(Waveform.Square, 0.24f, 0.14f, E6, E6, 0.5f),
                new(Waveform.Square, 0.36f, 0.54f, G6, G6, 0.55f),
                new(Waveform.Triangle, 0.36f, 0.54f, C6, C6, 0.4f),
                new(Waveform.Triangle, 0.36f, 0.54f, E6, E6, 0.3f)]),
            new SynthRecipe(Gate, 0.1f, [
                new(Waveform.Sine, 0, 0.09f, 640, 1040, 1f, 0.002f),
                new(Waveform.Triangle, 0, 0.06f, 1280, 2080, 0.25f, 0.002f)]),
            new SynthRecipe(Success, 1.1f, [
                new(Waveform.Triangle, 0, 0.2f, C5, C5, 0.6f),
                new(Waveform.Triangle, 0.1f, 0.2f, E5, E5, 0.6f),
                new(Waveform.Triangle, 0.2f, 0.2f, G5, G5, 0.6f),
                new(Waveform.Triangle, 0.3f, 0.8f, C6, C6, 0.7f),
                new(Waveform.Sine, 0.3f, 0.8f, E6, E6, 0.35f),
                new(Waveform.Sine, 0.3f, 0.8f, G5, G5, 0.3f)]),
        };
        // A repeated name throws here, which fails the type's initialisation rather than dropping
        // a sound. Recipes are not validated until they are rendered.
        return list.ToDictionary(r => r.Name, StringComparer.Ordinal);
    }
}
