/*
 * Checks the synthesized sounds from recipe to loaded clip. SynthRecipes supplies a recipe by
 * name, ClipSynth renders it to 16-bit samples, and SynthClipProvider offers the result to a
 * ResourceStore as a .wav under "AudioClip". The load tests register the loaders first and make
 * their own store current for the length of a using scope.
 */
using Gatefall.Platform.Audio;
using Gatefall.Platform.Audio.Synth;
using Gatefall.Platform.Content;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The synthesized sounds: every clip the game names loads under "AudioClip", sounds, and has its recipe's length.</summary>
public sealed class SynthClipTests
{
    public static TheoryData<string> Names => new() { "coin_reward_open", "page_slide", "car_select", "skin_unlock_select", "car_reward_get", "按钮", "gate", "success" };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_clip_loads_with_sound_in_it_and_the_recipe_length(string name)
    {
        GameBoot.RegisterLoaders();
        using var scope = Resources.Use(new ResourceStore(new SynthClipProvider()));
        var clip = Resources.Load<AudioClip>("AudioClip/" + name);
        Assert.NotNull(clip);
        var recipe = SynthRecipes.Find(name)!;
        // The sample count is the length in seconds times the sample rate, rounded: at 22050 Hz,
        // 0.1 s would give 2205.
        Assert.Equal(Math.Round(recipe.Length * ClipSynth.DefaultSampleRate), clip!.Samples);

        var pcm = ClipSynth.Render(recipe);
        // Loudness is scaled to a full range of 1. The lower bounds catch a silent or faint clip,
        // the upper rms bound one that stays near full scale throughout.
        double rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;
        // Widened to int first, because Math.Abs throws on short.MinValue.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(rms, 0.03, 0.7);
        Assert.InRange(peak, (int)(0.6 * short.MaxValue), short.MaxValue);
        // Every voice fades to nothing at its end, so the clip does not end in a click.
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
    }

    [Fact]
    public void A_shipped_file_of_the_same_name_wins_over_the_synthesized_one()
    {
        GameBoot.RegisterLoaders();
        // The silent file is 100 samples long, which tells its clip apart from the synthesized
        // "gate" in the last assertion.
        var files = new MemoryResourceProvider().Add("AudioClip/gate.wav", WavWriter.Pcm16Mono(new short[100], 22050));
        var store = new ResourceStore(files);
        SynthClipProvider.AddTo(store);
        // Added twice on purpose: the second call must leave the one provider in place.
        SynthClipProvider.AddTo(store);
        Assert.Single(store.Providers, p => p is SynthClipProvider);
        using var scope = Resources.Use(store);
        Assert.Equal(100, Resources.Load<AudioClip>("AudioClip/gate")!.Samples);
    }

    [Fact]
    public void The_provider_serves_only_its_folder_and_its_names()
    {
        var p = new SynthClipProvider();
        Assert.True(p.Exists("AudioClip/gate.wav"));
        Assert.False(p.Exists("AudioClip/gate.ogg"));
        Assert.False(p.Exists("Other/gate.wav"));
        Assert.False(p.Exists("AudioClip/unknown.wav"));
        Assert.Null(p.OpenRead("AudioClip/unknown.wav"));
        Assert.Equal(SynthRecipes.All.Count, p.ListFiles().Count());
    }

    /// <summary>
    /// Each recipe breaks one rule: no tones, a length of zero, a start pitch of zero, a tone
    /// lasting no time.
    /// </summary>
    public static TheoryData<SynthRecipe> BadRecipes => new()
    {
        new SynthRecipe("empty", 0.1f, []),
        new SynthRecipe("zero length", 0f, [new SynthTone(Waveform.Sine, 0, 0.1f, 440, 440, 1)]),
        new SynthRecipe("no pitch", 0.1f, [new SynthTone(Waveform.Sine, 0, 0.1f, 0, 440, 1)]),
        new SynthRecipe("no duration", 0.1f, [new SynthTone(Waveform.Square, 0, 0, 440, 440, 1)]),
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void An_unplayable_recipe_is_refused_with_its_reason(SynthRecipe recipe)
    {
        var e = Assert.Throws<ArgumentException>(() => ClipSynth.Render(recipe));
        // The message must name the recipe, so that a bad one can be found from the exception
        // alone.
        Assert.Contains(recipe.Name, e.Message);
    }

    [Fact]
    public void Rendering_repeats_exactly()
    {
        var r = SynthRecipes.Find("page_slide")!;
        // Two separate renders are compared sample by sample, so any unseeded noise in the recipe
        // would show here.
        Assert.Equal(ClipSynth.Render(r), ClipSynth.Render(r));
    }
}
