using System.Collections;

namespace Cordon.Engine.SceneGraph;

/// <summary>
/// The children of a transform, in order: a view that a <c>foreach</c> walks without allocating (its enumerator is
/// a struct), still usable wherever a read-only list is expected.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _children;

    internal ChildList(List<Transform> children)
    {
        _children = children;
    }

    public int Count => _children.Count;

    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}
