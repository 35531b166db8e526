using System.Numerics;

namespace Gatefall.Platform.Physics;

/// <remarks>
/// Trigger pass: after every step each trigger volume is tested against the spheres of rigid bodies, in the
/// trigger's own frame, and against the segment each sphere's centre moved along since the last pass (so a fast
/// ball crossing a thin volume within one step still enters, then leaves at the next pass).
/// Per pair, per step: OnTriggerEnter when an overlap begins, OnTriggerStay on every later step while it
/// lasts, OnTriggerExit when it ends; the behaviours of both objects (and of the body's object, when the
/// collider sits on a child) get the hook with the other collider. Enters and stays come in trigger order,
/// then exits.
/// When either side is deactivated, disabled or destroyed while they overlap, the side that is still in the
/// scene gets OnTriggerExit (at the end of the current pass, or at the start of the next one when it happened
/// outside the pass); the side that left gets nothing. A load counter (a chain platform counting balls in and
/// out) thus stays right when a ball on it is parked. Hooks may park, re-parent, create or destroy objects;
/// an event whose pair has lost a side in the meantime is dropped.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private enum TriggerEventKind : byte { Enter, Stay, Exit }

    private struct TriggerEvent
    {
        public TriggerEventKind Kind;
        public Collider Trigger, Other;
    }

    private struct Pair
    {
        public Collider Trigger, Other;
        public long Key;
        public int Stamp;
    }

    private struct TriggerFrame
    {
        public Vector3 Center, Half, Min, Max;
        public Quaternion Inverse;
        public float Radius;
        public bool IsSphere;
    }

    private readonly List<Pair> _pairs = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<(Collider Survivor, Collider Lost)> _lostExits = new();
    private TriggerFrame[] _frames = new TriggerFrame[16];
    private Vector3[] _centers = new Vector3[64];
    // Sweep along x: each sphere's reach this pass (its centre now and, when the segment test applies, where it was
    // at the last pass, grown by its radius), sphere indices sorted by the reach's low end, and the candidates of
    // one trigger put back into sphere order so hooks come in the same order as testing every sphere would give.
    private float[] _sweepLow = new float[64], _sweepHigh = new float[64], _sortedLow = new float[64];
    private int[] _sorted = new int[64], _candidates = new int[64];
    private int _stamp;

    /// <summary>Overlapping trigger pairs right now (for diagnostics).</summary>
    public int TriggerPairCount => _pairs.Count;

    private static long KeyOf(Collider trigger, Collider other) => ((long)trigger.Id << 32) | (uint)other.Id;

    private void TriggerPass(float dt)
    {
        FlushLostExits();
        _stamp++;
        _events.Clear();
        int nt = _triggers.Count, ns = _spheres.Count;
        if (_frames.Length < nt) Array.Resize(ref _frames, Math.Max(nt, _frames.Length * 2));
        if (_centers.Length < ns) Array.Resize(ref _centers, Math.Max(ns, _centers.Length * 2));
        for (int i = 0; i < ns; i++) _centers[i] = _spheres[i].WorldCenter;
        for (int i = 0; i < nt; i++) _frames[i] = FrameOf(_triggers[i]);
        float widest = nt > 0 ? PrepareSweep(ns) : 0f;

        for (int ti = 0; ti < nt; ti++)
        {
            var trig = _triggers[ti];
            ref var f = ref _frames[ti];
            int nc = Candidates(f, ns, widest);
            for (int ci = 0; ci < nc; ci++)
            {
                int si = _candidates[ci];
                var s = _spheres[si];
                if (ReferenceEquals(s, trig) || s.Attached is null) continue;
                if (trig.Attached is not null && ReferenceEquals(s.Attached, trig.Attached)) continue;
                var c = _centers[si];
                float r = s.WorldRadius;
                bool hit = InsideAabb(c, f, r) && Overlaps(f, c, r);
                if (!hit && SegmentApplies(s))
                {
                    var prev = s.LastPassCenter;
                    if (SegmentAabb(prev, c, f, r)) hit = SegmentHits(f, prev, c, r);
                }
                if (!hit) continue;
                long key = KeyOf(trig, s);
                if (_pairIndex.TryGetValue(key, out int idx))
                {
                    var pr = _pairs[idx];
                    pr.Stamp = _stamp;
                    _pairs[idx] = pr;
                    _events.Add(new TriggerEvent { Kind = TriggerEventKind.Stay, Trigger = trig, Other = s });
                }
                else _events.Add(new TriggerEvent { Kind = TriggerEventKind.Enter, Trigger = trig, Other = s });
            }
        }
        for (int i = 0; i < ns; i++)
        {
            var s = _spheres[i];
            s.LastPassCenter = _centers[i];
            s.HasLastPassCenter = true;
        }
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pr = _pairs[i];
            if (pr.Stamp != _stamp) _events.Add(new TriggerEvent { Kind = TriggerEventKind.Exit, Trigger = pr.Trigger, Other = pr.Other });
        }
        for (int i = _events.Count - 1; i >= 0; i--)
            if (_events[i].Kind == TriggerEventKind.Exit) RemovePair(KeyOf(_events[i].Trigger, _events[i].Other));
            else break;

        Dispatch();
        FlushLostExits();
    }

    private const float SweepPad = 1e-3f;

    private static bool SegmentApplies(SphereCollider s) => s.HasLastPassCenter && s.Proxy is not { TeleportedThisStep: true };

    /// <summary>Fills the sweep for this pass; returns the widest reach along x.</summary>
    private float PrepareSweep(int ns)
    {
        if (_sweepLow.Length < ns)
        {
            int size = Math.Max(ns, _sweepLow.Length * 2);
            Array.Resize(ref _sweepLow, size); Array.Resize(ref _sweepHigh, size); Array.Resize(ref _sortedLow, size);
            Array.Resize(ref _sorted, size); Array.Resize(ref _candidates, size);
        }
        float widest = 0f;
        for (int i = 0; i < ns; i++)
        {
            var s = _spheres[i];
            float x = _centers[i].X, lo = x, hi = x, r = s.WorldRadius;
            if (SegmentApplies(s)) { lo = MathF.Min(lo, s.LastPassCenter.X); hi = MathF.Max(hi, s.LastPassCenter.X); }
            // A hair wider than the exact tests reach, so rounding never drops a pair they would keep.
            lo -= r + SweepPad; hi += r + SweepPad;
            // A centre that is not a number overlaps nothing; it sorts to the end and is never a candidate.
            if (!float.IsFinite(lo) || !float.IsFinite(hi)) { lo = float.PositiveInfinity; hi = float.NegativeInfinity; }
            else widest = MathF.Max(widest, hi - lo);
            _sweepLow[i] = lo;
            _sweepHigh[i] = hi;
            _sortedLow[i] = lo;
            _sorted[i] = i;
        }
        Array.Sort(_sortedLow, _sorted, 0, ns);
        return widest;
    }

    /// <summary>Spheres whose reach along x meets the trigger's bounds, in sphere order.</summary>
    private int Candidates(in TriggerFrame f, int ns, float widest)
    {
        // A reach that meets [Min.X, Max.X] starts no earlier than Min.X - widest and no later than Max.X.
        int first = LowerBound(_sortedLow, ns, f.Min.X - widest);
        int n = 0;
        for (int k = first; k < ns && _sortedLow[k] <= f.Max.X; k++)
        {
            int i = _sorted[k];
            if (_sweepHigh[i] >= f.Min.X) _candidates[n++] = i;
        }
        Array.Sort(_candidates, 0, n);
        return n;
    }

    private static int LowerBound(float[] sorted, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Dispatch()
    {
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                bool ta = e.Trigger.World == this, oa = e.Other.World == this;
                switch (e.Kind)
                {
                    case TriggerEventKind.Enter:
                        if (!ta || !oa) continue;
                        AddPair(e.Trigger, e.Other);
                        Deliver(e.Trigger, e.Other, TriggerEventKind.Enter);
                        if (e.Other.World == this && e.Trigger.World == this) Deliver(e.Other, e.Trigger, TriggerEventKind.Enter);
                        break;
                    case TriggerEventKind.Stay:
                        if (!ta || !oa || !_pairIndex.ContainsKey(KeyOf(e.Trigger, e.Other))) continue;
                        Deliver(e.Trigger, e.Other, TriggerEventKind.Stay);
                        if (e.Other.World == this && e.Trigger.World == this) Deliver(e.Other, e.Trigger, TriggerEventKind.Stay);
                        break;
                    default:
                        if (ta) Deliver(e.Trigger, e.Other, TriggerEventKind.Exit);
                        if (oa && e.Other.World == this) Deliver(e.Other, e.Trigger, TriggerEventKind.Exit);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private void AddPair(Collider trigger, Collider other)
    {
        long key = KeyOf(trigger, other);
        if (_pairIndex.ContainsKey(key)) return;
        _pairIndex.Add(key, _pairs.Count);
        _pairs.Add(new Pair { Trigger = trigger, Other = other, Key = key, Stamp = _stamp });
        trigger.PairCount++;
        other.PairCount++;
    }

    private void RemovePair(long key)
    {
        if (!_pairIndex.Remove(key, out int idx)) return;
        var pr = _pairs[idx];
        pr.Trigger.PairCount--;
        pr.Other.PairCount--;
        int last = _pairs.Count - 1;
        if (idx != last)
        {
            _pairs[idx] = _pairs[last];
            _pairIndex[_pairs[idx].Key] = idx;
        }
        _pairs.RemoveAt(last);
    }

    /// <summary>A collider leaves the simulation: its pairs end, and the other sides are told.</summary>
    private void LoseTriggerPairs(Collider c)
    {
        if (c.PairCount == 0) return;
        for (int i = _pairs.Count - 1; i >= 0 && c.PairCount > 0; i--)
        {
            if (i >= _pairs.Count) continue;
            var pr = _pairs[i];
            if (!ReferenceEquals(pr.Trigger, c) && !ReferenceEquals(pr.Other, c)) continue;
            RemovePair(pr.Key);
            _lostExits.Add((ReferenceEquals(pr.Trigger, c) ? pr.Other : pr.Trigger, c));
        }
    }

    private void FlushLostExits()
    {
        for (int i = 0; i < _lostExits.Count && i < 1_000_000; i++)
        {
            var (survivor, lost) = _lostExits[i];
            if (survivor.World == this) Deliver(survivor, lost, TriggerEventKind.Exit);
        }
        _lostExits.Clear();
    }

    private void Deliver(Collider self, Collider other, TriggerEventKind kind)
    {
        var go = self.GameObject;
        DeliverTo(go, other, kind);
        var rb = self.Attached;
        if (rb is not null && !ReferenceEquals(rb.GameObject, go)) DeliverTo(rb.GameObject, other, kind);
    }

    private void DeliverTo(GameObject go, Collider other, TriggerEventKind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.Hooks & HookMask.Trigger) == 0 || !b.IsEnabledInScene) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"OnTrigger{kind} of {b} threw: {ex}");
                if (_runtime.RethrowHookExceptions) throw;
            }
        }
    }

    private static TriggerFrame FrameOf(Collider c)
    {
        if (c is BoxCollider box)
        {
            var rot = box.Transform.Rotation;
            var half = box.WorldHalfExtents;
            var center = box.WorldCenter;
            var ext = JitterMath.RotatedExtents(rot, half);
            return new TriggerFrame { Center = center, Half = half, Inverse = Quaternion.Conjugate(rot), Min = center - ext, Max = center + ext };
        }
        var s = (SphereCollider)c;
        var sc = s.WorldCenter;
        float r = s.WorldRadius;
        return new TriggerFrame { Center = sc, Radius = r, IsSphere = true, Min = sc - new Vector3(r), Max = sc + new Vector3(r) };
    }

    private static bool InsideAabb(Vector3 c, in TriggerFrame f, float r) =>
        c.X >= f.Min.X - r && c.X <= f.Max.X + r && c.Y >= f.Min.Y - r && c.Y <= f.Max.Y + r && c.Z >= f.Min.Z - r && c.Z <= f.Max.Z + r;

    private static bool SegmentAabb(Vector3 a, Vector3 b, in TriggerFrame f, float r)
    {
        var lo = Vector3.Min(a, b); var hi = Vector3.Max(a, b);
        return hi.X >= f.Min.X - r && lo.X <= f.Max.X + r && hi.Y >= f.Min.Y - r && lo.Y <= f.Max.Y + r && hi.Z >= f.Min.Z - r && lo.Z <= f.Max.Z + r;
    }

    private static bool Overlaps(in TriggerFrame f, Vector3 c, float r)
    {
        if (f.IsSphere) return Vector3.DistanceSquared(c, f.Center) < (r + f.Radius) * (r + f.Radius);
        var local = Vector3.Transform(c - f.Center, f.Inverse);
        var d = Vector3.Max(Vector3.Abs(local) - f.Half, Vector3.Zero);
        return d.LengthSquared() < r * r;
    }

    /// <summary>Whether the centre's path from <paramref name="a"/> to <paramref name="b"/> came within
    /// <paramref name="r"/> of the volume (the box grown by the radius, in its own frame).</summary>
    private static bool SegmentHits(in TriggerFrame f, Vector3 a, Vector3 b, float r)
    {
        if (f.IsSphere)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(f.Center - a, ab) / len2, 0f, 1f) : 0f;
            var closest = a + ab * t;
            return Vector3.DistanceSquared(closest, f.Center) < (r + f.Radius) * (r + f.Radius);
        }
        var la = Vector3.Transform(a - f.Center, f.Inverse);
        var lb = Vector3.Transform(b - f.Center, f.Inverse);
        var h = f.Half + new Vector3(r);
        var dir = lb - la;
        float tmin = 0f, tmax = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float e = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float t1 = (-e - o) / d, t2 = (e - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }
}
