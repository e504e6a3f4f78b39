namespace Spherefront.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward. The first enabled one lights the scene.</summary>
public sealed class Light : ViewComponent
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Light reaching surfaces that face away from the sun.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    protected override void OnEnable() => RenderWorld.Of(Runtime!).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime!).Remove(this);
}
