using System.Collections;

namespace Gatefall.Platform;

/// <summary>
/// A transform's children as a read-only list. A foreach over it walks the list without allocating (the common
/// per-frame walk of the scene); used as an interface it is the same list.
/// </summary>
/// <remarks>Main thread; do not change the children while iterating (copy first).</remarks>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    /// <summary>The list's own enumerator, a struct: foreach over the children allocates nothing.</summary>
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
