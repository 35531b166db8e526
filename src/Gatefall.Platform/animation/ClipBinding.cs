/*
 * Ties a clip's tracks and events to live objects, so that playback need not search for objects or
 * methods again. The constructor resolves each track path to a target and each event name to
 * delegates, logging a warning for what it can't find. ClipCursor then drives the result, calling
 * FireEvents for the time span passed and afterwards Sample for the pose. Sample reads its values
 * through the Eval overloads, which find their keys with Segment.
 */
using System.Numerics;
using System.Reflection;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Animation;

/// <summary>
/// One clip resolved against one animated object: the object each track drives and the methods each event calls.
/// Built once when a player first becomes active (reflection happens here, never per frame).
/// </summary>
internal sealed class ClipBinding
{
    private readonly struct BoundTrack(AnimationTrack track, GameObject? obj, object? target)
    {
        public readonly AnimationTrack Track = track;
        public readonly GameObject? Object = obj;
        public readonly object? Target = target;
    }

    private readonly BoundTrack[] _tracks;
    private readonly (float Time, Action[] Calls)[] _events;

    public AnimationClip Clip { get; }
    public float Length { get; }

    public ClipBinding(AnimationClip clip, GameObject owner)
    {
        Clip = clip;
        Length = clip.EffectiveLength;
        _tracks = new BoundTrack[clip.Tracks.Count];
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var t = string.IsNullOrEmpty(track.Path) ? owner.Transform : owner.Transform.Find(track.Path);
            if (t is null)
            {
                Log.Warning($"Clip '{clip.Name}' on {owner.Path}: no child '{track.Path}'; its {track.GetType().Name} does nothing.");
                // The slot stays default, so its null Target makes Sample skip it.
                continue;
            }
            // Each choice must satisfy the cast Sample makes for that track. A fade prefers an
            // alpha target over a colour; an ActiveTrack takes the Transform only to have a
            // non-null target, as Sample switches the object itself.
            object? target = track switch
            {
                FadeTrack => (object?)t.GameObject.GetComponent<IAlphaTarget>() ?? t.GameObject.GetComponent<IColorTarget>(),
                ColorTrack => t.GameObject.GetComponent<IColorTarget>(),
                SlideTrack { Space: SlideSpace.Anchored } => t.GameObject.GetComponent<IAnchoredPositionTarget>(),
                _ => t,
            };
            if (target is null) Log.Warning($"Clip '{clip.Name}' on {t.GameObject.Path}: nothing there for its {track.GetType().Name} to drive.");
            _tracks[i] = new BoundTrack(track, t.GameObject, target);
        }
        _events = new (float, Action[])[clip.Events.Count];
        for (int i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            var calls = ResolveEvent(e, owner, clip.Name);
            // No time means the clip's end, and clamping keeps the event inside the clip: with
            // Length 2, times of null, 5 and -1 become 2, 2 and 0.
            _events[i] = (Math.Clamp(e.Time ?? Length, 0f, Length), calls);
        }
    }

    private static Action[] ResolveEvent(AnimationEventData e, GameObject owner, string clipName)
    {
        var calls = new List<Action>();
        foreach (var c in owner.Components)
        {
            if (c is not Behaviour b) continue;
            var call = Bind(b, e);
            if (call is not null) calls.Add(call);
        }
        if (calls.Count == 0) Log.Warning($"Animation event '{e.Function}' of clip '{clipName}' on {owner.Path} has no receiver.");
        return calls.ToArray();
    }

    private static Action? Bind(Behaviour b, AnimationEventData e)
    {
        MethodInfo? none = null, withInt = null, withFloat = null, withString = null;
        // Walking up from the derived type with DeclaredOnly also finds private base methods, and
        // ??= keeps the most derived match. Methods declared on Behaviour itself are left out.
        for (var type = b.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != e.Function || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) withFloat ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) withString ??= m;
            }
        }
        // Prefer the overload whose argument the event carries, then the parameterless one, then any with a default.
        if (e.Int is { } iv && withInt is not null) return Wrap(withInt, b, iv);
        if (e.Float is { } fv && withFloat is not null) return Wrap(withFloat, b, fv);
        if (e.String is { } sv && withString is not null) return Wrap(withString, b, sv);
        if (none is not null) return none.CreateDelegate<Action>(b);
        if (withInt is not null) return Wrap(withInt, b, e.Int ?? 0);
        if (withFloat is not null) return Wrap(withFloat, b, e.Float ?? 0f);
        if (withString is not null) return Wrap(withString, b, e.String ?? "");
        return null;
    }

    /// <summary>
    /// The argument is captured at binding, so each firing is a plain delegate call without
    /// reflection.
    /// </summary>
    private static Action Wrap<T>(MethodInfo m, Behaviour b, T arg)
    {
        var d = m.CreateDelegate<Action<T>>(b);
        return () => d(arg);
    }

    /// <summary>Applies the pose at <paramref name="time"/> seconds (already wrapped into [0, length]).</summary>
    public void Sample(float time)
    {
        for (int i = 0; i < _tracks.Length; i++)
        {
            ref readonly var bt = ref _tracks[i];
            if (bt.Target is null || bt.Object is null || !bt.Object.IsLive) continue;
            switch (bt.Track)
            {
                case ScaleTrack s: ((Transform)bt.Target).LocalScale = Eval(s.Keys, time); break;
                case RotateTrack r: ((Transform)bt.Target).LocalEulerAngles = Eval(r.Keys, time); break;
                // Must precede the general SlideTrack case, which casts to an anchored target; a
                // new SlideSpace would need handling here and in the constructor.
                case SlideTrack { Space: SlideSpace.Local } sl: ((Transform)bt.Target).LocalPosition = Eval(sl.Keys, time); break;
                case SlideTrack sa:
                    var p = Eval(sa.Keys, time);
                    ((IAnchoredPositionTarget)bt.Target).AnchoredPosition = new Vector2(p.X, p.Y);
                    break;
                case FadeTrack f:
                    float a = Eval(f.Keys, time);
                    if (bt.Target is IAlphaTarget at) at.Alpha = a;
                    else { var ct = (IColorTarget)bt.Target; ct.Color = ct.Color with { A = a }; }
                    break;
                case ColorTrack c: ((IColorTarget)bt.Target).Color = Eval(c.Keys, time); break;
                case ActiveTrack act: bt.Object.SetActive(Eval(act.Keys, time)); break;
            }
        }
    }

    /// <summary>Fires the events in (<paramref name="from"/>, <paramref name="to"/>] of one pass through the clip;
    /// returns false when a receiver stopped the player (<paramref name="stillPlaying"/> turned false).</summary>
    public bool FireEvents(float from, float to, Func<bool> stillPlaying)
    {
        for (int i = 0; i < _events.Length; i++)
        {
            var (t, calls) = _events[i];
            // Open start, closed end: an event at 0.5 fires for (0.4, 0.5] and not again for (0.5,
            // 0.6]. One at 0 needs a negative start, which ClipCursor passes when playback begins
            // at 0.
            if (!(t > from && t <= to)) continue;
            foreach (var call in calls)
            {
                try { call(); }
                catch (Exception ex) { Log.Error($"Animation event of clip '{Clip.Name}' threw: {ex}"); }
            }
            // Asked after all receivers of this event have run; on false the later events are
            // dropped and ClipCursor skips the pose.
            if (!stillPlaying()) return false;
        }
        return true;
    }

    /// <summary>
    /// Binary search for the last key at or before t; needs ascending times and returns 0 if t
    /// precedes them all. With times 0, 1, 1, 2 and t = 1 it gives index 2, the later of the equal
    /// keys.
    /// </summary>
    internal static int Segment<TKey>(List<TKey> keys, Func<TKey, float> time, float t)
    {
        int lo = 0, hi = keys.Count - 1;
        while (lo < hi)
        {
            // Rounds up, because with lo = 0 and hi = 1 a mid of 0 could set lo to itself forever.
            int mid = (lo + hi + 1) >> 1;
            if (time(keys[mid]) <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Clamped progress through a segment, then eased: 1.5 between 1 and 3 gives 0.25 before
    /// easing. A segment with no duration counts as finished, which avoids dividing by zero.
    /// </summary>
    private static float Frac(float t0, float t1, float t, Ease ease) =>
        t1 > t0 ? Easing.Evaluate(ease, Math.Clamp((t - t0) / (t1 - t0), 0f, 1f)) : 1f;

    /// <summary>
    /// Holds the first value before the first key and the last value from the last key on, so
    /// keys[i + 1] exists when blending. Linear keys of 0 at 0 s and 10 at 2 s give 2.5 at 0.5 s.
    /// </summary>
    internal static float Eval(List<FloatKey> keys, float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        int i = Segment(keys, static k => k.Time, t);
        if (i >= keys.Count - 1) return keys[^1].Value;
        var a = keys[i]; var b = keys[i + 1];
        return a.Value + (b.Value - a.Value) * Frac(a.Time, b.Time, t, a.Ease);
    }

    /// <summary>
    /// Blends each component on its own, so rotation keys of 350 and 10 degrees pass through 180
    /// rather than 0.
    /// </summary>
    internal static Vector3 Eval(List<Vector3Key> keys, float t)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (t <= keys[0].Time) return keys[0].Value;
        int i = Segment(keys, static k => k.Time, t);
        if (i >= keys.Count - 1) return keys[^1].Value;
        var a = keys[i]; var b = keys[i + 1];
        return a.Value + (b.Value - a.Value) * Frac(a.Time, b.Time, t, a.Ease);
    }

    internal static Color Eval(List<ColorKey> keys, float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Value;
        int i = Segment(keys, static k => k.Time, t);
        if (i >= keys.Count - 1) return keys[^1].Value;
        var a = keys[i]; var b = keys[i + 1];
        float f = Frac(a.Time, b.Time, t, a.Ease);
        var x = a.Value; var y = b.Value;
        return new Color(x.R + (y.R - x.R) * f, x.G + (y.G - x.G) * f, x.B + (y.B - x.B) * f, x.A + (y.A - x.A) * f);
    }

    /// <summary>
    /// Switches exactly on the key: with true at 0 and false at 1, 0.99 gives true and 1 gives
    /// false. An empty list gives true.
    /// </summary>
    internal static bool Eval(List<BoolKey> keys, float t)
    {
        if (keys.Count == 0) return true;
        if (t <= keys[0].Time) return keys[0].Value;
        return keys[Segment(keys, static k => k.Time, t)].Value;
    }
}
