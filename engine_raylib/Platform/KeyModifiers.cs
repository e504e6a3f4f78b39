using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>Which modifier keys are down.</summary>
public readonly record struct KeyModifiers(bool Control, bool Shift, bool Alt)
{
    /// <summary>The modifiers among the held keys.</summary>
    public static KeyModifiers Of(IReadOnlySet<Key> held) => new(
        held.Contains(Key.LeftControl) || held.Contains(Key.RightControl),
        held.Contains(Key.LeftShift) || held.Contains(Key.RightShift),
        held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt));
}
