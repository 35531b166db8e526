namespace Gatefall.Platform.Animation;

/// <summary>Something the animation system advances once per frame.</summary>
internal interface IAnimated
{
    int AnimSlot { get; set; }
    void Advance(float scaledDelta, float realDelta);
}

/// <summary>
/// Advances every enabled <see cref="Animator"/> and playing <see cref="ClipPlayer"/> once per frame, after tweens.
/// Players register themselves while enabled and active.
/// </summary>
/// <remarks>Main thread only. Players that join during the pass start on the next frame.</remarks>
public sealed class AnimationSystem : IRuntimeSystem
{
    private IAnimated?[] _items = new IAnimated?[32];
    private int _count, _holes;

    public int Order => 200;

    public int Count => _count - _holes;

    public static AnimationSystem Of(Runtime runtime) =>
        runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem());

    internal void Add(IAnimated a)
    {
        if (a.AnimSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        a.AnimSlot = _count;
        _items[_count++] = a;
    }

    internal void Remove(IAnimated a)
    {
        int i = a.AnimSlot;
        if (i < 0 || i >= _count || _items[i] != a) return;
        _items[i] = null;
        a.AnimSlot = -1;
        _holes++;
    }

    void IRuntimeSystem.Update(float scaledDelta, float realDelta)
    {
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            try { a.Advance(scaledDelta, realDelta); }
            catch (Exception e) { Log.Error($"Animation of {a} failed: {e}"); }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a is null) continue;
            a.AnimSlot = w;
            _items[w++] = a;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
