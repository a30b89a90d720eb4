using System.Collections;

namespace Busline.Platform;

/// <summary>A read-only view of a transform's children. <c>foreach</c> over it uses the list's own struct
/// enumerator, so walking children every frame allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    /// <summary>Number of children.</summary>
    public int Count => list.Count;

    /// <summary>The child at an index.</summary>
    public Transform this[int index] => list[index];

    /// <summary>The allocation-free enumerator used by <c>foreach</c>.</summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
