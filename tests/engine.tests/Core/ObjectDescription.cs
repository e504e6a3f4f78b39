using System.Collections;
using System.Reflection;
using System.Text;

namespace Spherefront.Engine.Tests;

/// <summary>
/// Everything a copy's behaviour can depend on, as text: objects in order with layer, active flag and local pose,
/// components with their enabled state and every field of their own (references inside the hierarchy as paths).
/// Public API only, so the game's tests can link this file too.
/// </summary>
internal static class ObjectDescription
{
    /// <param name="value">Shows a field's value (given the field's name) when it returns text; the default shows everything else.</param>
    public static string Of(SceneObject root, Func<string, object, string?>? value = null)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Collect(root, root.Name, paths);
        var text = new StringBuilder();
        Write(root, root.Name, paths, value, text);
        return text.ToString();
    }

    static void Collect(SceneObject o, string path, Dictionary<object, string> paths)
    {
        paths[o] = path;
        var components = o.GetComponents<Component>();
        for (int i = 0; i < components.Length; i++) paths[components[i]] = $"{path}#{i}";
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, $"{path}/{child.SceneObject.Name}", paths);
    }

    static void Write(SceneObject o, string path, Dictionary<object, string> paths, Func<string, object, string?>? value, StringBuilder text)
    {
        var t = o.Transform;
        text.AppendLine($"{path} layer {o.Layer} active {o.ActiveSelf} destroyed {o.IsDestroyed} at {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var c in o.GetComponents<Component>())
        {
            text.Append($"  {c.GetType().Name}");
            if (c is ViewComponent v) text.Append($" enabled {v.Enabled} running {v.IsActiveAndEnabled}");
            for (var type = c.GetType(); type != typeof(ViewComponent) && type != typeof(Component) && type != typeof(Transform); type = type.BaseType!)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    text.Append($" {f.Name}={Show(f.Name, f.GetValue(c), paths, value)}");
            text.AppendLine();
        }
        foreach (var child in t.Children) Write(child.SceneObject, $"{path}/{child.SceneObject.Name}", paths, value, text);
    }

    static string Show(string field, object? v, Dictionary<object, string> paths, Func<string, object, string?>? value) => v switch
    {
        null => "null",
        _ when value?.Invoke(field, v) is { } shown => shown,
        string s => $"\"{s}\"",
        _ when paths.TryGetValue(v, out var p) => p,
        IDictionary d => $"{{{string.Join(",", d.Keys.Cast<object>().Select(k => $"{k}:{Show(field, d[k], paths, value)}"))}}}",
        IEnumerable e => $"[{string.Join(",", e.Cast<object?>().Select(x => Show(field, x, paths, value)))}]",
        Component or SceneObject => $"outside:{v}",
        Delegate d => $"delegate:{d.Method.Name}",
        _ => v.ToString() ?? "",
    };
}
