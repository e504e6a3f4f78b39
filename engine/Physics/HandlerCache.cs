namespace Spherefront.Engine.Physics;

/// <summary>
/// The handlers of one collider: those on its object, then those on its rigid body's object when that is another
/// one. Kept until either object's components change, since the same colliders report every step.
/// </summary>
sealed class HandlerCache<T> where T : class
{
    T[] m_items = [];
    SceneObject? m_own;
    SceneObject? m_bodyObject;
    int m_ownStamp;
    int m_bodyStamp;

    /// <summary>A fresh array whenever the set changes, so a walk over an earlier one is never disturbed.</summary>
    public T[] Get(SceneObject own, SceneObject? bodyObject, List<T> scratch)
    {
        if (ReferenceEquals(bodyObject, own)) bodyObject = null;
        if (ReferenceEquals(m_own, own) && m_ownStamp == own.ComponentStamp && ReferenceEquals(m_bodyObject, bodyObject)
            && (bodyObject == null || m_bodyStamp == bodyObject.ComponentStamp))
            return m_items;
        scratch.Clear();
        own.GetComponents(scratch);
        bodyObject?.GetComponents(scratch);
        m_items = scratch.Count == 0 ? [] : scratch.ToArray();
        scratch.Clear();
        m_own = own;
        m_ownStamp = own.ComponentStamp;
        m_bodyObject = bodyObject;
        m_bodyStamp = bodyObject?.ComponentStamp ?? 0;
        return m_items;
    }
}
