/*
 * Checks how AudioManager finds clips by name, plays them on pooled AudioSources and gives those
 * sources up again. The constructor builds a manager over two in-memory WAV files, a synth
 * provider and a recording log sink, then runs one frame. Tests play sounds, advance frames of
 * 1/16 s and read audioSourceList, source flags and log lines. The clip lengths of 0.2 s and 1 s
 * decide which sounds have ended after a given number of frames.
 */
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Audio.Synth;
using Gatefall.Platform.Content;
using Gatefall.Feedback;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The sound service: clip lookup with its three log lines, the source pool, the release sequence and trimming.</summary>
public sealed class AudioManagerTests : RuntimeFixture
{
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _resources;
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // Loaders, resource store and log sink are in place before the component exists, so its
        // start-up already runs against them.
        GameBoot.RegisterLoaders();
        var files = new MemoryResourceProvider()
            .Add("AudioClip/short.wav", WavWriter.Pcm16Mono(new short[4410], 22050))      // 0.2 s
            .Add("AudioClip/long.wav", WavWriter.Pcm16Mono(new short[22050], 22050));     // 1 s
        _resources = Resources.Use(new ResourceStore(files, new SynthClipProvider()));
        Log.AddSink(_log);
        var obj = new GameObject("AudioManager");
        _audio = obj.AddComponent<AudioManager>();
        // Set before the first frame, because the start-up test expects this clip in audioClipDic
        // once that frame has run.
        _audio.audioClips = [AudioClip.CreateSilent("registered", 0.25f)];
        Frames(1);
    }

    public override void Dispose()
    {
        Log.RemoveSink(_log);
        _resources.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Leaves out sources that are destroyed or due for it, so counts don't depend on when such
    /// entries drop off the list.
    /// </summary>
    private List<AudioSource> LivePool() => _audio.audioSourceList.Where(s => s.IsLive && !s.GameObject.IsDestroyRequested).ToList();

    [Fact]
    public void Start_up_makes_a_base_source_that_plays_on_enable_and_does_not_loop()
    {
        var b = _audio.baseSource!;
        Assert.Equal("BaseAudioSource", b.GameObject.Name);
        Assert.Same(_audio.Transform, b.Transform.Parent);
        Assert.True(b.PlayOnAwake);
        Assert.False(b.Loop);
        Assert.Same(AudioManager.Instance, _audio);
        Assert.Contains("registered", _audio.audioClipDic.Keys);
    }

    /// <summary>
    /// Each row gives a clip name, whole log lines that must appear and fragments that no line may
    /// contain. "registered" comes from the dictionary and "short" from the WAV files; "gate" is in
    /// neither, so the synth provider has to supply it; "nothing_here" fails everywhere and logs
    /// both lines.
    /// </summary>
    public static TheoryData<string, string[], string[]> Lookups => new()
    {
        { "registered", [], ["未序列化该音效"] },
        { "short", ["<color=blue> 未序列化该音效 </color>short"], ["Resources加载失败"] },
        { "gate", ["<color=blue> 未序列化该音效 </color>gate"], ["Resources加载失败"] },
        { "nothing_here", ["<color=blue> 未序列化该音效 </color>nothing_here", "<color=red> Resources加载失败 </color>nothing_here"], [] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Clip_lookup_writes_the_lines_of_its_case(string name, string[] expected, string[] absent)
    {
        var clip = _audio.GetClipByName(name);
        Assert.Equal(name != "nothing_here", clip is not null);
        foreach (var line in expected) Assert.Contains(line, _log.Lines);
        foreach (var part in absent) Assert.DoesNotContain(_log.Lines, l => l.Contains(part, StringComparison.Ordinal));
    }

    [Fact]
    public void A_clip_found_in_the_folder_is_remembered_and_not_looked_up_again()
    {
        var first = _audio.GetClipByName("short");
        // The first lookup has already logged its miss, so an unchanged count shows that the
        // second was answered from memory.
        int lines = _log.Lines.Count;
        Assert.Same(first, _audio.GetClipByName("short"));
        Assert.Equal(lines, _log.Lines.Count);
    }

    [Fact]
    public void Without_a_resource_folder_the_lookup_says_so_and_plays_nothing()
    {
        _audio.clipResourcePath = "";
        _audio.PlaySound("short", 1);
        Assert.Contains("<color=blue> Resources路径为空 </color>short", _log.Lines);
        Assert.Empty(_audio.audioSourceList);
    }

    [Fact]
    public void Five_sounds_at_once_make_five_sources_and_the_first_to_end_takes_every_idle_one_with_it()
    {
        _audio.PlaySound("short", 1);
        for (int i = 0; i < 4; i++) _audio.PlaySound("long", 0.5f);
        Assert.Equal(5, _audio.audioSourceList.Count);
        var first = _audio.audioSourceList[0];

        Frames(5); // 0.3125 s: the 0.2 s sound has ended, the 1 s ones play on
        var pool = LivePool();
        // Five sources are more than three, so the ended one is removed instead of being kept
        // disabled.
        Assert.Equal(4, pool.Count);
        Assert.DoesNotContain(first, pool);
        Assert.All(pool, s => Assert.True(s.Enabled && s.IsPlaying));

        // Brings the total to 21 frames, 1.3125 s, past the end of the 1 s clips.
        Frames(16);
        // Back at or below three the idle sources stay, so the last three of the four survive disabled.
        Assert.Equal(3, LivePool().Count);
        Assert.All(LivePool(), s => Assert.False(s.Enabled));
    }

    [Fact]
    public void Three_sounds_one_after_another_reuse_the_first_source()
    {
        AudioSource? first = null;
        for (int i = 0; i < 3; i++)
        {
            _audio.PlaySound("short", 1);
            first ??= _audio.audioSourceList[0];
            Assert.Single(_audio.audioSourceList);
            Assert.Same(first, _audio.audioSourceList[0]);
            Assert.True(first.IsPlaying);
            // 0.3125 s outlasts the 0.2 s clip, so the source is idle when the next round asks for
            // one.
            Frames(5);
            Assert.False(first.Enabled);
        }
    }

    [Fact]
    public void A_sound_plays_its_clip_at_the_volume_and_position_asked()
    {
        _audio.PlaySound("registered", new System.Numerics.Vector3(1, 2, 3), 0.4f);
        var s = _audio.audioSourceList.Single();
        Assert.Equal("registered", s.Clip!.Name);
        Assert.Equal(0.4f, s.Volume);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), s.Transform.Position);
        Assert.False(s.Loop);
    }

    [Fact]
    public void A_looped_sound_keeps_its_source_until_the_caller_stops_it()
    {
        var loop = _audio.PlaySoundLoop("short", 1)!;
        Assert.True(loop.Loop);
        // 2.5 s is over twelve times the clip's length, so a sound that did not loop would have
        // ended long before.
        Frames(40);
        Assert.True(loop.Enabled && loop.IsPlaying);

        loop.Stop();
        // Gives the manager a frame to notice the stopped source and disable it.
        Frames(1);
        Assert.False(loop.Enabled);
        Assert.Null(_audio.PlaySoundLoop("nothing_here", 1));
    }

    [Fact]
    public void Destroying_the_manager_clears_the_instance()
    {
        GameObject.Destroy(_audio.GameObject);
        Frames(1);
        Assert.Null(AudioManager.Instance);
    }
}
