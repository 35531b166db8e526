namespace Gatefall.Platform.Animation;

/// <summary>
/// Playback position in one bound clip, shared by the state machine and the clip player: advancing fires the events
/// passed on the way (every round of a looping clip) and samples the pose.
/// </summary>
internal sealed class ClipCursor
{
    /// <summary>Marks "nothing evaluated yet", so an event at time 0 fires on the first advance.</summary>
    private const float Before = -1f;

    public ClipBinding? Binding;
    /// <summary>Seconds since the clip started (grows past the length; looping clips wrap when sampled).</summary>
    public float Time;
    private float _evaluated = Before;

    /// <summary>The clip's length; an empty state (no clip) lasts one second, so exit times still work on it.</summary>
    public float Length => Binding?.Length ?? 1f;
    public float NormalizedTime => Length > 0f ? Time / Length : 0f;
    public bool Loop => Binding?.Clip.Loop ?? false;

    public void Reset(ClipBinding? binding, float time)
    {
        Binding = binding;
        Time = Math.Max(0f, time);
        _evaluated = Time > 0f ? Time : Before;
    }

    /// <summary>Moves without firing events (an explicit jump).</summary>
    public void Jump(float time)
    {
        Time = Math.Max(0f, time);
        _evaluated = Time > 0f ? Time : Before;
    }

    public float LocalTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (!Loop) return Math.Min(time, len);
        float t = time % len;
        // An exact multiple of the length shows the end pose rather than jumping back to the start.
        return t == 0f && time > 0f ? len : t;
    }

    public void Sample() => Binding?.Sample(LocalTime(Time));

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false when an event receiver stopped playback.</summary>
    public bool Advance(float dt, Func<bool> stillPlaying)
    {
        if (Binding is null) { Time += dt; return true; }
        float from = _evaluated;
        Time += dt;
        float to = Time;
        _evaluated = to;
        float len = Length;
        if (!Loop)
        {
            if (from < len && !Binding.FireEvents(from, Math.Min(to, len), stillPlaying)) return false;
        }
        else if (to > from)
        {
            // Walk the rounds crossed since the last advance; an event at 0 fires in the first round only
            // (later it coincides with the end of the round before).
            int round = from < 0f ? 0 : (int)(from / len);
            float a = from < 0f ? Before : from - round * len;
            for (int guard = 0; guard < 10_000; guard++)
            {
                float roundStart = round * len;
                float b = Math.Min(to - roundStart, len);
                if (!Binding.FireEvents(a, b, stillPlaying)) return false;
                if (to - roundStart <= len) break;
                round++;
                a = 0f;
            }
        }
        Binding.Sample(LocalTime(Time));
        return true;
    }
}
