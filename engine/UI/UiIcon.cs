namespace Spherefront.Engine.UI;

/// <summary>
/// An icon drawn as a mesh, so screens need no image files for their symbols. The engine ships generic
/// glyphs; a game adds its own with <see cref="UiIcons.Register"/>.
/// </summary>
public readonly record struct UiIcon(int Id)
{
    public static readonly UiIcon None = new(0);
    public static readonly UiIcon Play = new(1);
    public static readonly UiIcon Hand = new(2);
    public static readonly UiIcon Gear = new(3);
    public static readonly UiIcon Check = new(4);
    public static readonly UiIcon Cross = new(5);

    /// <summary>The name the icon was registered under ("" for <see cref="None"/>).</summary>
    public string Name => UiIcons.NameOf(this);

    public override string ToString() => Name;
}
