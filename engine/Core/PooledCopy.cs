namespace Spherefront.Engine;

/// <summary>
/// One copy of a template that goes back to its <see cref="CopyPool"/> instead of being destroyed. Its objects are listed
/// in the template's order with the components each had when copied. Destroying any of them runs the same callbacks as a
/// real destroy (OnDisable, then OnDestroy), but the object is only parked: what was added to it later (components,
/// children) is destroyed for real. Once every object of the copy is parked (a part handed elsewhere, such as a sinking
/// corpse, comes back when it is destroyed in turn), the copy waits in the pool to be reset for its next use.
/// </summary>
internal sealed class PooledCopy
{
    readonly CopyPool m_pool;
    readonly SceneObject m_template;
    readonly SceneObject[] m_members;
    readonly SceneObject[] m_templateMembers;
    readonly Component[][] m_components;
    readonly int[] m_parents;
    readonly bool[] m_parked;
    int m_parkedCount;
    bool m_spoiled;

    PooledCopy(CopyPool pool, SceneObject template, List<SceneObject> templateMembers, List<SceneObject> members, List<int> parents)
    {
        m_pool = pool;
        m_template = template;
        m_templateMembers = templateMembers.ToArray();
        m_members = members.ToArray();
        m_parents = parents.ToArray();
        m_parked = new bool[m_members.Length];
        m_components = new Component[m_members.Length][];
        for (int i = 0; i < m_members.Length; i++)
        {
            m_components[i] = m_members[i].ComponentList.Take(m_templateMembers[i].ComponentList.Count).ToArray();
            m_members[i].m_pooledCopy = this;
            m_members[i].m_pooledIndex = i;
        }
    }

    public SceneObject Root => m_members[0];
    public SceneObject Template => m_template;

    /// <summary>Follows a fresh copy of <paramref name="template"/>; null when the two do not match object for object.</summary>
    public static PooledCopy? Track(CopyPool pool, SceneObject template, SceneObject copy)
    {
        var templateMembers = new List<SceneObject>();
        var members = new List<SceneObject>();
        var parents = new List<int>();
        if (!Pair(template, copy, -1, templateMembers, members, parents)) return null;
        return new PooledCopy(pool, template, templateMembers, members, parents);
    }

    // Made by copying the template, then woken: what Awake added comes after the template's own (and goes at the first destroy).
    static bool Pair(SceneObject t, SceneObject c, int parent, List<SceneObject> templateMembers, List<SceneObject> members, List<int> parents)
    {
        var tcs = t.ComponentList;
        var ccs = c.ComponentList;
        if (c.m_pooledCopy != null || c.IsDestroyRequested || ccs.Count < tcs.Count) return false;
        for (int j = 0; j < tcs.Count; j++)
            if (ccs[j].GetType() != tcs[j].GetType() || ccs[j].IsDestroyRequested) return false;
        int index = members.Count;
        templateMembers.Add(t);
        members.Add(c);
        parents.Add(parent);
        var tc = t.Transform.ChildList;
        var cc = c.Transform.ChildList;
        if (cc.Count < tc.Count) return false;
        for (int i = 0; i < tc.Count; i++)
            if (!Pair(tc[i].SceneObject, cc[i].SceneObject, index, templateMembers, members, parents)) return false;
        return true;
    }

    bool PoolTakesBack => !m_spoiled && !m_pool.IsDestroyed && !m_pool.IsDestroyRequested && !m_pool.SceneObject.IsDestroyRequested;

    /// <summary>
    /// The destroy of a member (<paramref name="obj"/>) and everything under it, parking what belongs to the copy.
    /// False when the pool no longer takes it back: the caller destroys it for real.
    /// </summary>
    public bool Park(SceneObject obj)
    {
        if (!PoolTakesBack)
        {
            m_spoiled = true;
            return false;
        }
        obj.IsDestroyRequested = true;
        obj.m_destroying = true;
        // Disabled in the same order a destroy disables.
        obj.RefreshSubtree();
        ParkSubtree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) parent.RemoveChild(obj.Transform);
        else obj.m_scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(null);
        if (m_parkedCount == m_members.Length && PoolTakesBack) m_pool.Return(this);
        return true;
    }

    void ParkSubtree(SceneObject o)
    {
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            child.m_destroying = true;
            child.IsDestroyRequested = true;
            if (child.m_pooledCopy == this)
            {
                ParkSubtree(child);
                continue;
            }
            // Added after the copy was made: it goes for good, and leaves the parked object.
            child.TeardownSubtree();
            o.Transform.RemoveChild(children[i]);
            i--;
        }
        var own = m_components[o.m_pooledIndex];
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyRequested = true;
            c.TeardownLifecycle();
            c.IsDestroyed = true;
        }
        // Components added after the copy was made are gone for good; a copy that lost one of its own is not used again.
        if (list.Count != own.Length) o.DropComponentsFrom(own.Length);
        for (int i = 0; i < own.Length; i++)
            if (i >= list.Count || !ReferenceEquals(list[i], own[i])) m_spoiled = true;
        o.IsDestroyed = true;
        if (!m_parked[o.m_pooledIndex])
        {
            m_parked[o.m_pooledIndex] = true;
            m_parkedCount++;
        }
    }

    /// <summary>
    /// Brings the parked copy back to a fresh copy's state (objects, hierarchy, local poses, component fields and lifecycle),
    /// outside any scene; false when it no longer matches its template (it is then dropped).
    /// </summary>
    public bool Reset(Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        if (m_spoiled || m_parkedCount != m_members.Length || !MatchesTemplate()) return false;
        for (int i = 0; i < m_members.Length; i++)
        {
            var t = m_templateMembers[i];
            var c = m_members[i];
            map[t] = c;
            var tc = t.ComponentList;
            for (int j = 0; j < tc.Count; j++)
            {
                map[tc[j]] = m_components[i][j];
                pairs.Add((tc[j], m_components[i][j]));
            }
        }
        foreach (var c in m_members) c.Transform.ClearChildrenForReuse();
        for (int i = 0; i < m_members.Length; i++)
        {
            var t = m_templateMembers[i];
            var c = m_members[i];
            c.ReviveForReuse(t.Name, t.Layer, t.ActiveSelf);
            foreach (var component in m_components[i]) component.ReviveForReuse();
            c.Transform.CopyLocalFrom(t.Transform);
            if (m_parents[i] >= 0) m_members[m_parents[i]].Transform.AppendChild(c.Transform);
            m_parked[i] = false;
        }
        m_parkedCount = 0;
        return true;
    }

    bool MatchesTemplate()
    {
        int index = 0;
        return Matches(m_template, ref index) && index == m_members.Length;
    }

    bool Matches(SceneObject t, ref int index)
    {
        if (index >= m_members.Length || !ReferenceEquals(m_templateMembers[index], t) || t.IsDestroyed) return false;
        var own = m_components[index];
        var tc = t.ComponentList;
        if (tc.Count != own.Length) return false;
        for (int j = 0; j < tc.Count; j++)
            if (tc[j].IsDestroyed || tc[j].GetType() != own[j].GetType()) return false;
        index++;
        foreach (var child in t.Transform.ChildList)
            if (!Matches(child.SceneObject, ref index)) return false;
        return true;
    }
}
