namespace Spherefront.Engine.Tests.Physics;

/// <summary>Two named layers for the physics tests: the engine itself names none beyond its built-in ones.</summary>
static class TestLayers
{
    public const string SOLID_NAME = "Solid";
    public const string WALL_NAME = "Wall";

    public static readonly int Solid = Named(8, SOLID_NAME);
    public static readonly int Wall = Named(9, WALL_NAME);

    // Makes a method call register the layers too, not only a field read.
    static TestLayers() { }

    /// <summary>Registers the two layers (once) so that masks can be made from their names.</summary>
    public static void Register() { }

    static int Named(int layer, string name)
    {
        Layers.Register(layer, name);
        return layer;
    }
}
