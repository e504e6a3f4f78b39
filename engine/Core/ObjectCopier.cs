/*
 * Builds a working duplicate of a scene object and everything beneath it, either from new objects
 * or from a parked pooled copy. Both routes first fill a map from source to copy and a list of
 * component pairs, then write fields, then run the OnCopied callbacks, and last place the root.
 * The map has to be complete before fields are written, because a component may refer to one that
 * comes later in the hierarchy. Placement comes last so that the copy wakes with its fields and
 * callbacks done. Map and list come from a scratch object rented per call and released even when
 * the copy throws.
 */
using System.Numerics;

namespace Spherefront.Engine;

/// <summary>Deep copies of scene-object hierarchies (templates or live objects).</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, EngineRuntime? runtime, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (original.IsDestroyed) throw new ArgumentException($"\"{original.Name}\" has been destroyed and cannot be copied", nameof(original));
        var scratch = Scratch.Rent();
        try
        {
            return CopyWith(original, runtime, parent, worldPositionStays, pose, scratch.Map, scratch.Pairs);
        }
        finally
        {
            scratch.Release();
        }
    }

    /// <summary>
    /// A parked pooled copy made into a fresh copy of its template again and placed as <see cref="Copy"/> places one;
    /// null when it no longer matches the template.
    /// </summary>
    public static SceneObject? Revive(PooledCopy copy, EngineRuntime? runtime, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var scratch = Scratch.Rent();
        try
        {
            // Reset supplies the map and pairs that CloneTree would have built. On false the
            // scratch is still released, and CopyPool.TakeCopy goes on to its next idle copy.
            if (!copy.Reset(scratch.Map, scratch.Pairs)) return null;
            foreach (var (source, target) in scratch.Pairs)
            {
                FieldCopier.For(source.GetType()).Reset(source, target, scratch.Map);
                if (source is ViewComponent vs) ((ViewComponent)target).CopyEnabledFrom(vs);
            }
            // A separate pass, so a callback that looks at another component of the copy finds its
            // fields already written.
            foreach (var (source, target) in scratch.Pairs) target.OnCopiedInternal(source);
            var root = copy.Root;
            Place(root, copy.Template, runtime, parent, worldPositionStays: false, pose);
            return root;
        }
        finally
        {
            scratch.Release();
        }
    }

    /// <summary>Whether every component type of the hierarchy can be brought back to a fresh copy's state.</summary>
    public static bool CanReset(SceneObject template)
    {
        // One component type that cannot be reset, at any depth, rules out the whole hierarchy,
        // and CopyPool then leaves copies of that template untracked.
        foreach (var c in template.ComponentList)
            if (!FieldCopier.For(c.GetType()).CanReset) return false;
        foreach (var child in template.Transform.ChildList)
            if (!CanReset(child.SceneObject)) return false;
        return true;
    }

    const int LARGE_SCRATCH = 4096;

    /// <summary>Per-thread bookkeeping of a copy, so spawning makes no garbage of its own; a copy made while copying gets its own.</summary>
    sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        bool m_inUse;

        [ThreadStatic] static Scratch? s_scratch;

        public static Scratch Rent()
        {
            var scratch = s_scratch;
            // The scratch is still in use when an OnCopied callback starts another copy. Sharing
            // it would change Pairs during its enumeration, so the inner copy gets a separate one
            // that is not kept for the thread.
            if (scratch == null || scratch.m_inUse) scratch = s_scratch == null ? s_scratch = new Scratch() : new Scratch();
            scratch.m_inUse = true;
            return scratch;
        }

        public void Release()
        {
            Map.Clear();
            Pairs.Clear();
            // EnsureCapacity(0) only reads the current capacity. Clear keeps the buckets, so
            // without the trim one huge copy would hold its memory for the thread's lifetime.
            if (Map.EnsureCapacity(0) > LARGE_SCRATCH) Map.TrimExcess(LARGE_SCRATCH);
            m_inUse = false;
        }
    }

    static SceneObject CopyWith(SceneObject original, EngineRuntime? runtime, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose, Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        var root = CloneTree(original, runtime, map, pairs);

        foreach (var (source, copy) in pairs)
        {
            FieldCopier.For(source.GetType()).Copy(source, copy, map);
            if (source is ViewComponent vs) ((ViewComponent)copy).CopyEnabledFrom(vs);
        }
        foreach (var (source, copy) in pairs) copy.OnCopiedInternal(source);
        Place(root, original, runtime, parent, worldPositionStays, pose);
        return root;
    }

    static void Place(SceneObject root, SceneObject original, EngineRuntime? runtime, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (parent != null)
        {
            if (worldPositionStays)
            {
                // The root has no parent yet, so its local values are its world values. An
                // original at local x 2 under a plain parent at x 10 gives 12 here, which
                // SetParent then preserves. A given pose overrides position and rotation but not
                // scale.
                root.Transform.LocalPosition = original.Transform.Position;
                root.Transform.LocalRotation = original.Transform.Rotation;
                root.Transform.LocalScale = original.Transform.LossyScale;
            }
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            // SetParent wakes the copy when the parent is live.
            root.Transform.SetParent(parent, worldPositionStays || pose != null);
        }
        else
        {
            if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            if (runtime != null)
            {
                // Without a parent no SetParent call wakes the copy, so the refresh is made here.
                // With no runtime either, the copy stays outside any scene.
                runtime.Scenes.CreationScene.AddRoot(root);
                root.RefreshSubtree();
            }
        }
    }

    static SceneObject CloneTree(SceneObject source, EngineRuntime? runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.Name, runtime);
        copy.Layer = source.Layer;
        copy.SetActiveSelfQuietly(source.ActiveSelf);
        map[source] = copy;

        var srcTransform = source.Transform;
        // Must precede the uses of copy.Transform below, since the field copier casts both sides
        // of a pair to the source's type.
        if (srcTransform.GetType() != typeof(Transform)) copy.AddComponent(srcTransform.GetType());
        // FieldCopier stops at Transform's own fields, so the local pose is carried over here. The
        // pair added below serves fields of derived transforms and the callback.
        copy.Transform.CopyLocalFrom(srcTransform);
        map[srcTransform] = copy.Transform;
        pairs.Add((srcTransform, copy.Transform));

        var components = source.ComponentList;
        // Index 0 is the transform, handled above.
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            // A skipped component gets no map entry, so a copied field that refers to it keeps
            // pointing at the source's component.
            if (c.IsDestroyed) continue;
            var cc = copy.AddComponent(c.GetType());
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in srcTransform.ChildList)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CloneTree(child.SceneObject, runtime, map, pairs);
            copy.Transform.AppendChild(childCopy.Transform);
        }
        return copy;
    }
}
