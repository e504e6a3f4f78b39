using System.Collections;

namespace Spherefront.Engine;

/// <summary>
/// A read-only view of a transform's children. A struct with the list's own enumerator, so walking the
/// children with foreach makes no garbage (walking an interface boxed an enumerator on every call).
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    readonly List<Transform> m_list;

    internal TransformChildren(List<Transform> list) => m_list = list;

    public int Count => m_list.Count;
    public Transform this[int index] => m_list[index];
    public List<Transform>.Enumerator GetEnumerator() => m_list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => m_list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_list.GetEnumerator();
}
