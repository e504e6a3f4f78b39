using System.Numerics;
using Spherefront.Engine;

namespace Game.Common;

public static class TransformExtensions
{
    /// <summary>Schedules every direct child's object for destruction at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        foreach (var child in transform.Children.ToArray())
        {
            Objects.Destroy(child.SceneObject);
        }
    }

    /// <summary>Destroys the direct children at once, last first.</summary>
    public static void DestroyChildrenImmediate(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            Objects.DestroyImmediate(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Sorts every T on the object and its descendants (inactive ones too) and gives the i-th one's transform sibling index i.</summary>
    public static void ReorderChildren<T>(this Transform transform, IComparer<T> comparer) where T : Component =>
        transform.SceneObject.ReorderChildren(comparer);

    public static void ReorderChildren<T>(this SceneObject sceneObject, IComparer<T> comparer) where T : Component
    {
        var sorted = sceneObject.GetComponentsInChildren<T>(true).OrderBy(c => c, comparer).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].Transform.SetSiblingIndex(i);
        }
    }

    /// <summary>Turns to face the point, changing only the local rotation around y.</summary>
    public static void LookAtY(this Transform transform, Vector3 somePosition)
    {
        var before = transform.LocalEulerAngles;
        transform.LookAt(somePosition);
        var after = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(before.X, after.Y, before.Z);
    }

    /// <summary>
    /// Turns to face the point, then clamps the world angles around x and y (taken in (−180, 180]) to ± their
    /// limits; a negative limit leaves that axis free. The angle around z stays as it was.
    /// </summary>
    public static void LookAtWithLimits(this Transform transform, Vector3 somePosition, float xLimits, float yLimits)
    {
        float z = transform.EulerAngles.Z;
        transform.LookAt(somePosition);
        var angles = transform.EulerAngles;
        float x = Signed(angles.X), y = Signed(angles.Y);
        if (xLimits >= 0f)
        {
            x = Math.Clamp(x, -xLimits, xLimits);
        }
        if (yLimits >= 0f)
        {
            y = Math.Clamp(y, -yLimits, yLimits);
        }
        transform.EulerAngles = new Vector3(x, y, z);
    }

    static float Signed(float degrees)
    {
        while (degrees > 180f)
        {
            degrees -= 360f;
        }
        return degrees;
    }
}
