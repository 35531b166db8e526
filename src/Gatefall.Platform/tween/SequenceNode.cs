namespace Gatefall.Platform.Tweening;

/// <summary>
/// A timeline of nested nodes, each at an offset. Children are driven in offset order, so a long frame that
/// crosses several of them still applies them in the order they were laid out. Children whose target has
/// gone are skipped; the sequence itself ends when its own target goes.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    internal readonly List<TweenNode> Children = new();
    internal float LastOffset;
    private bool _sorted;
    private int _round;

    internal override void Reset()
    {
        base.Reset();
        Children.Clear();
        LastOffset = 0;
        _sorted = false;
        _round = 0;
    }

    internal void Add(TweenNode child, float offset)
    {
        child.Parent = this;
        child.OffsetInParent = offset;
        Children.Add(child);
        LastOffset = offset;
        float end = offset + child.TotalDuration;
        if (end > Duration) Duration = end;
        _sorted = false;
    }

    protected override void OnStart()
    {
        if (_sorted) return;
        // Stable insertion sort by offset: small lists, no allocation.
        for (int i = 1; i < Children.Count; i++)
        {
            var c = Children[i];
            int j = i - 1;
            while (j >= 0 && Children[j].OffsetInParent > c.OffsetInParent)
            {
                Children[j + 1] = Children[j];
                j--;
            }
            Children[j + 1] = c;
        }
        _sorted = true;
    }

    protected override void Evaluate(int loop, float frac)
    {
        while (_round < loop)
        {
            Drive(Duration + 1f);
            if (Killed) return;
            for (int i = 0; i < Children.Count; i++) Children[i].Rewind();
            _round++;
        }
        Drive(frac * Duration);
    }

    protected override void EvaluateEnd()
    {
        int last = Loops < 0 ? _round : Loops - 1;
        while (_round < last)
        {
            Drive(Duration + 1f);
            if (Killed) return;
            for (int i = 0; i < Children.Count; i++) Children[i].Rewind();
            _round++;
        }
        for (int i = 0; i < Children.Count && !Killed; i++)
        {
            var c = Children[i];
            if (IsTargetGone(c.Target)) continue;
            c.Finish();
        }
    }

    private void Drive(float local)
    {
        for (int i = 0; i < Children.Count; i++)
        {
            if (Killed) return;
            var c = Children[i];
            if (c.Completed || local < c.OffsetInParent || IsTargetGone(c.Target)) continue;
            c.GoTo(local - c.OffsetInParent);
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        _round = 0;
        for (int i = 0; i < Children.Count; i++) Children[i].Rewind();
    }
}
