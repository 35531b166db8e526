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
    // Triggers by the low end of their bounds along x, with the highest high end among the first k of them: a ball
    // finds the triggers its reach meets along x by a binary search instead of being tested against every trigger.
    private int[] _triggerOrder = new int[16];
    private float[] _orderMinX = new float[16], _orderMaxXSoFar = new float[16];
    // Hits of one pass as (trigger, sphere), found ball by ball, then put in trigger order (spheres in their own
    // order within one trigger) so hooks come in the same order as testing every sphere against each trigger.
    private int[] _hitTrigger = new int[64], _hitSphere = new int[64], _hitsByTrigger = new int[64];
    private int[] _hitStart = new int[17];
    private int _stamp;

    /// <summary>Overlapping trigger pairs right now (for diagnostics).</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Whether each ball is tested only against the triggers its reach meets along x and y (on by
    /// default); off, against every trigger. Both give the same hooks in the same order.</summary>
    internal bool TriggerSweep { get; set; } = true;

    private static long KeyOf(Collider trigger, Collider other) => ((long)trigger.Id << 32) | (uint)other.Id;

    private void TriggerPass(float dt)
    {
        FlushLostExits();
        _stamp++;
        _events.Clear();
        int nt = _triggers.Count, ns = _spheres.Count;
        if (_frames.Length < nt) Array.Resize(ref _frames, Math.Max(nt, _frames.Length * 2));
        for (int i = 0; i < nt; i++) _frames[i] = FrameOf(_triggers[i]);
        if (TriggerSweep)
        {
            int indexed = nt > 0 ? IndexTriggers(nt) : 0;
            int hits = 0;
            for (int si = 0; si < ns; si++)
            {
                var s = _spheres[si];
                var c = s.WorldCenter;
                if (indexed > 0 && s.Attached is not null) hits = TestSphere(si, s, c, indexed, hits);
                s.LastPassCenter = c;
                s.HasLastPassCenter = true;
            }
            if (hits > 0) EmitHits(nt, hits);
        }
        else TestEveryPair(nt, ns);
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

    /// <summary>Sorts the triggers by the low end of their bounds along x; returns how many can overlap anything
    /// (bounds that are not a number overlap nothing and are left out).</summary>
    private int IndexTriggers(int nt)
    {
        if (_triggerOrder.Length < nt)
        {
            int size = Math.Max(nt, _triggerOrder.Length * 2);
            Array.Resize(ref _triggerOrder, size); Array.Resize(ref _orderMinX, size); Array.Resize(ref _orderMaxXSoFar, size);
        }
        int n = 0;
        for (int i = 0; i < nt; i++)
        {
            ref var f = ref _frames[i];
            if (float.IsNaN(f.Min.X) || float.IsNaN(f.Max.X)) continue;
            _triggerOrder[n] = i;
            _orderMinX[n++] = f.Min.X;
        }
        Array.Sort(_orderMinX, _triggerOrder, 0, n);
        float most = float.NegativeInfinity;
        for (int k = 0; k < n; k++)
        {
            most = MathF.Max(most, _frames[_triggerOrder[k]].Max.X);
            _orderMaxXSoFar[k] = most;
        }
        return n;
    }

    /// <summary>Tests one sphere against the triggers its reach meets (its centre now and, when the segment test
    /// applies, where it was at the last pass, grown by its radius and a hair more, so rounding never drops a pair
    /// the exact tests would keep); appends the hits.</summary>
    private int TestSphere(int si, SphereCollider s, Vector3 c, int indexed, int hits)
    {
        float r = s.WorldRadius;
        bool segment = SegmentApplies(s);
        var prev = s.LastPassCenter;
        var lo = segment ? Vector3.Min(c, prev) : c;
        var hi = segment ? Vector3.Max(c, prev) : c;
        // A centre that is not a number overlaps nothing.
        if (!JitterMath.IsFinite(lo) || !JitterMath.IsFinite(hi)) return hits;
        var far = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
        float pad = r + SweepPad + 1e-5f * MathF.Max(far.X, far.Y);
        float loX = lo.X - pad, hiX = hi.X + pad, loY = lo.Y - pad, hiY = hi.Y + pad;
        for (int k = FirstReaching(loX, indexed); k < indexed && _orderMinX[k] <= hiX; k++)
        {
            int ti = _triggerOrder[k];
            ref var f = ref _frames[ti];
            if (f.Max.X < loX || f.Min.Y > hiY || f.Max.Y < loY) continue;
            if (!Hits(_triggers[ti], f, s, c, r, segment, prev)) continue;
            if (hits == _hitTrigger.Length) { Array.Resize(ref _hitTrigger, hits * 2); Array.Resize(ref _hitSphere, hits * 2); }
            _hitTrigger[hits] = ti;
            _hitSphere[hits++] = si;
        }
        return hits;
    }

    /// <summary>Whether <paramref name="s"/> (centre <paramref name="c"/>, radius <paramref name="r"/>, at
    /// <paramref name="prev"/> at the last pass) overlaps <paramref name="trig"/> now or crossed it since.</summary>
    private static bool Hits(Collider trig, in TriggerFrame f, SphereCollider s, Vector3 c, float r, bool segment, Vector3 prev)
    {
        if (ReferenceEquals(s, trig)) return false;
        if (trig.Attached is not null && ReferenceEquals(s.Attached, trig.Attached)) return false;
        if (InsideAabb(c, f, r) && Overlaps(f, c, r)) return true;
        return segment && SegmentAabb(prev, c, f, r) && SegmentHits(f, prev, c, r);
    }

    /// <summary>The plain pass the sweep must agree with: every trigger against every sphere, in their orders.</summary>
    private void TestEveryPair(int nt, int ns)
    {
        for (int ti = 0; ti < nt; ti++)
        {
            var trig = _triggers[ti];
            ref var f = ref _frames[ti];
            for (int si = 0; si < ns; si++)
            {
                var s = _spheres[si];
                if (s.Attached is null || !Hits(trig, f, s, s.WorldCenter, s.WorldRadius, SegmentApplies(s), s.LastPassCenter)) continue;
                AddHitEvent(trig, s);
            }
        }
        for (int si = 0; si < ns; si++)
        {
            var s = _spheres[si];
            s.LastPassCenter = s.WorldCenter;
            s.HasLastPassCenter = true;
        }
    }

    /// <summary>The first trigger in x order whose bounds, or those of a trigger before it, reach <paramref name="x"/>.</summary>
    private int FirstReaching(float x, int count)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_orderMaxXSoFar[mid] < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Turns the hits, found sphere by sphere, into enter and stay events in trigger order.</summary>
    private void EmitHits(int nt, int hits)
    {
        if (_hitStart.Length < nt + 1) Array.Resize(ref _hitStart, Math.Max(nt + 1, _hitStart.Length * 2));
        if (_hitsByTrigger.Length < hits) Array.Resize(ref _hitsByTrigger, Math.Max(hits, _hitsByTrigger.Length * 2));
        Array.Clear(_hitStart, 0, nt + 1);
        for (int h = 0; h < hits; h++) _hitStart[_hitTrigger[h] + 1]++;
        for (int t = 0; t < nt; t++) _hitStart[t + 1] += _hitStart[t];
        // Spheres were visited in their order, so a stable placement keeps them in it within each trigger.
        for (int h = 0; h < hits; h++) _hitsByTrigger[_hitStart[_hitTrigger[h]]++] = _hitSphere[h];
        int at = 0;
        for (int t = 0; t < nt; t++)
        {
            var trig = _triggers[t];
            for (int end = _hitStart[t]; at < end; at++) AddHitEvent(trig, _spheres[_hitsByTrigger[at]]);
        }
    }

    /// <summary>A stay event for a pair that overlapped at the last pass (stamped as still overlapping), else an enter.</summary>
    private void AddHitEvent(Collider trig, SphereCollider s)
    {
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
