using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Audio;

namespace Gatefall.Feedback;

/// <summary>
/// Sound effects by clip name, played on a small pool of reusable audio sources. Clips come from
/// <see cref="audioClips"/> (set in the scene) or, on first use, from the resource folder <see cref="clipResourcePath"/>.
/// </summary>
/// <remarks>
/// Main thread only. Lives in the game scene and does not survive a scene load. The manager does not consult
/// the sound switch: the switch acts through <see cref="AudioListener.Volume"/>. A pooled source is in use exactly
/// while it is enabled; each play starts a release sequence that disables it when the sound has ended.
/// </remarks>
public sealed partial class AudioManager : Behaviour
{
    private sealed class Slot
    {
        public AudioManager? Instance;
    }

    /// <summary>The live sound service of the current runtime, or null (also with no runtime current).</summary>
    public static AudioManager? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance is { IsLive: true } live ? live : null;

    private Slot Own => GameObject.Runtime!.State<Slot>();

    /// <summary>Clips known in advance, registered by their names (which must be unique).</summary>
    public AudioClip?[]? audioClips;

    /// <summary>Resource folder searched for clips not in <see cref="audioClips"/>.</summary>
    public string clipResourcePath = "AudioClip";

    /// <summary>Pool size up to which idle sources survive.</summary>
    public int emptySourceCount = 3;

    /// <summary>Template source, made before the first frame and never played itself.</summary>
    [NonSerialized] public AudioSource? baseSource;

    /// <summary>The pool: every source made from <see cref="baseSource"/>, in creation order.</summary>
    [NonSerialized] public List<AudioSource> audioSourceList = new();

    /// <summary>Clips resolved so far.</summary>
    [NonSerialized] public Dictionary<string, AudioClip> audioClipDic = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Log.Info("AudioManager: sound service started");
        Own.Instance = this;
    }

    protected override void Start() => Init();

    private void Init()
    {
        var obj = new GameObject("BaseAudioSource");
        obj.Transform.SetParent(Transform, false);
        baseSource = obj.AddComponent<AudioSource>();
        baseSource.PlayOnAwake = true;
        baseSource.Loop = false;
        if (audioClips is null) return;
        foreach (var clip in audioClips)
        {
            if (clip is null) continue;
            if (!audioClipDic.TryAdd(clip.Name, clip)) Log.Warning($"AudioManager: the clip name '{clip.Name}' is listed twice; the first one is kept");
        }
    }

    protected override void OnDestroy()
    {
        if (baseSource is { IsLive: true }) GameObject.Destroy(baseSource);
        if (Own.Instance == this) Own.Instance = null;
    }
}
