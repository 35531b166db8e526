namespace Gatefall.Platform;

/// <summary>
/// An ordered list of behaviours for one hook kind. Removal leaves a hole (so iteration by index
/// stays valid while hooks add and remove behaviours); holes are squeezed out once per frame.
/// Each behaviour remembers its index per list, so removal costs O(1).
/// </summary>
internal sealed class HookList(HookList.Slot slot)
{
    public enum Slot { Update, Fixed, Late, Start }

    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public int Count { get; private set; }
    public int LiveCount => Count - _holes;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (GetSlot(b) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(b, Count);
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = GetSlot(b);
        if (i < 0) return;
        RemoveAt(i);
    }

    public void RemoveAt(int i)
    {
        var b = _items[i];
        if (b is null) return;
        SetSlot(b, -1);
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    private int GetSlot(Behaviour b) => slot switch
    {
        Slot.Update => b.UpdateSlot,
        Slot.Fixed => b.FixedSlot,
        Slot.Late => b.LateSlot,
        _ => b.StartSlot,
    };

    private void SetSlot(Behaviour b, int v)
    {
        switch (slot)
        {
            case Slot.Update: b.UpdateSlot = v; break;
            case Slot.Fixed: b.FixedSlot = v; break;
            case Slot.Late: b.LateSlot = v; break;
            default: b.StartSlot = v; break;
        }
    }
}
