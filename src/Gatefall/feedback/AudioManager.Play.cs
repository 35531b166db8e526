using System.Collections;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Content;

namespace Gatefall.Feedback;

public sealed partial class AudioManager
{
    /// <summary>Plays the named clip once at the origin; a missing clip plays nothing.</summary>
    public void PlaySound(string clipName, float volume) => PlaySound(GetClipByName(clipName), Vector3.Zero, volume);

    public void PlaySound(string clipName, Vector3 pos, float volume) => PlaySound(GetClipByName(clipName), pos, volume);

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="pos"/>; nothing when the clip is null.</summary>
    public void PlaySound(AudioClip? clip, Vector3 pos, float volume)
    {
        if (clip is null) return;
        var source = GetOneEmptySource();
        if (source is null) return;
        PlaySource(source, clip, pos, volume, loop: false);
        StartCoroutine(DisableSource(source));
    }

    /// <summary>Plays the named clip looped and returns its source, which the caller stops; null when the clip is missing.</summary>
    public AudioSource? PlaySoundLoop(string clipName, float volume) => PlaySoundLoop(clipName, Vector3.Zero, volume);

    public AudioSource? PlaySoundLoop(string clipName, Vector3 pos, float volume)
    {
        var clip = GetClipByName(clipName);
        if (clip is null) return null;
        var source = GetOneEmptySource();
        if (source is null) return null;
        PlaySource(source, clip, pos, volume, loop: true);
        StartCoroutine(DisableSource(source));
        return source;
    }

    /// <summary>The button click, for button bindings.</summary>
    public void PlayButtonSound() => PlaySound("按钮", 1);

    /// <summary>The clip of that name: registered, or loaded once from the resource folder and remembered; null when neither has it.</summary>
    public AudioClip? GetClipByName(string clipName)
    {
        if (audioClipDic.TryGetValue(clipName, out var known)) return known;
        Log.Info("<color=blue> 未序列化该音效 </color>" + clipName);
        if (string.IsNullOrEmpty(clipResourcePath))
        {
            Log.Info("<color=blue> Resources路径为空 </color>" + clipName);
            return null;
        }
        var clip = ResourcePath.IsValid(clipName) ? Resources.Load<AudioClip>(clipResourcePath + "/" + clipName) : null;
        if (clip is null)
        {
            Log.Warning("<color=red> Resources加载失败 </color>" + clipName);
            return null;
        }
        audioClipDic[clipName] = clip;
        return clip;
    }

    /// <summary>Trims the pool: once it holds more than <see cref="emptySourceCount"/> sources, every idle one goes.</summary>
    public void DestroyEmptySource()
    {
        if (audioSourceList.Count <= emptySourceCount) return;
        for (int i = audioSourceList.Count - 1; i >= 0; i--)
        {
            var s = audioSourceList[i];
            if (s.IsLive && s.Enabled) continue;
            if (s.IsLive) GameObject.Destroy(s.GameObject);
            audioSourceList.RemoveAt(i);
        }
    }

    private AudioSource? GetOneEmptySource()
    {
        foreach (var s in audioSourceList)
        {
            if (!s.IsLive || s.Enabled) continue;
            // The source plays on enable; without its old clip that first play is silent and the real one follows.
            s.Clip = null;
            s.Enabled = true;
            return s;
        }
        if (baseSource is not { IsLive: true })
        {
            Log.Warning("AudioManager: no base source yet (before the first frame or after destruction); the sound is dropped");
            return null;
        }
        var copy = GameObject.Instantiate(baseSource.GameObject, Transform);
        var source = copy.GetComponent<AudioSource>()!;
        audioSourceList.Add(source);
        return source;
    }

    private static void PlaySource(AudioSource source, AudioClip clip, Vector3 pos, float volume, bool loop)
    {
        source.Transform.Position = pos;
        source.Loop = loop;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
    }

    private IEnumerator DisableSource(AudioSource source)
    {
        while (source.IsLive && source.IsPlaying) yield return WaitForEndOfFrame.Instance;
        if (!source.IsLive) yield break;
        source.Enabled = false;
        DestroyEmptySource();
    }
}
