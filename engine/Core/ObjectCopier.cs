/*
 * Builds a copy in two passes: CloneTree creates the whole hierarchy and records each source
 * object and component against its copy, and only then are fields copied, so a reference to any
 * copied part can be redirected wherever it sits in the tree. The OnCopied hooks follow, and
 * placing and attaching the root comes last, because that is when the copy can wake. The map and
 * pair list are per-thread scratch, which Copy empties afterwards even on failure.
 */
using System.Numerics;

namespace Spherefront.Engine;

/// <summary>Deep copies of scene-object hierarchies (templates or live objects).</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, EngineRuntime? runtime, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (original.IsDestroyed) throw new ArgumentException($"\"{original.Name}\" has been destroyed and cannot be copied", nameof(original));
        // Per-thread scratch, so spawning makes no bookkeeping garbage; a copy made while copying gets its own.
        var scratch = s_scratch;
        // A nested Copy, say from an OnCopied hook, finds the thread's scratch in use and gets a
        // throwaway one, so the outer map stays intact.
        if (scratch == null || scratch.InUse) scratch = s_scratch == null ? s_scratch = new Scratch() : new Scratch();
        scratch.InUse = true;
        try
        {
            return CopyWith(original, runtime, parent, worldPositionStays, pose, scratch.Map, scratch.Pairs);
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            // Clear keeps the capacity, so one huge copy would otherwise hold its memory for the
            // thread's life; EnsureCapacity(0) just reads the capacity.
            if (scratch.Map.EnsureCapacity(0) > LARGE_SCRATCH) scratch.Map.TrimExcess(LARGE_SCRATCH);
            scratch.InUse = false;
        }
    }

    const int LARGE_SCRATCH = 4096;

    sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        public bool InUse;
    }

    [ThreadStatic] static Scratch? s_scratch;

    static SceneObject CopyWith(SceneObject original, EngineRuntime? runtime, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose, Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        var root = CloneTree(original, runtime, map, pairs);

        foreach (var (source, copy) in pairs)
        {
            FieldCopier.For(source.GetType()).Copy(source, copy, map);
            if (source is ViewComponent vs) ((ViewComponent)copy).CopyEnabledFrom(vs);
        }
        // A separate loop, so that each hook sees the fields of all copies filled in, not just its
        // own.
        foreach (var (source, copy) in pairs) copy.OnCopiedInternal(source);

        if (parent != null)
        {
            if (worldPositionStays)
            {
                // The root has no parent yet, so local values are world values here, and SetParent
                // is then told to keep them.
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
                runtime.Scenes.CreationScene.AddRoot(root);
                root.RefreshSubtree();
            }
        }
        return root;
    }

    static SceneObject CloneTree(SceneObject source, EngineRuntime? runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.Name, runtime);
        copy.Layer = source.Layer;
        copy.SetActiveSelfQuietly(source.ActiveSelf);
        map[source] = copy;

        var srcTransform = source.Transform;
        if (srcTransform.GetType() != typeof(Transform)) copy.AddComponent(srcTransform.GetType());
        copy.Transform.CopyLocalFrom(srcTransform);
        map[srcTransform] = copy.Transform;
        pairs.Add((srcTransform, copy.Transform));

        var components = source.ComponentList;
        // Slot 0 is the transform, already paired above.
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            // Objects.FindCopy skips destroyed components in the same way to match the two lists
            // by position, so both must change together.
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
