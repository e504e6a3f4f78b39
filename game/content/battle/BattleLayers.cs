using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game;

/// <summary>
/// Physics layers of the battle's units. A unit's ground sensor only needs to meet the globe; without
/// its own layer it is paired with every neighbouring unit, and in a crowd those useless pairs cost
/// more narrow-phase work than the real contacts.
/// </summary>
public static class BattleLayers
{
    public static readonly int Unit = Named(10, "Unit");
    public static readonly int GroundSensor = Named(11, "GroundSensor");

    static int Named(int layer, string name)
    {
        Layers.Register(layer, name);
        return layer;
    }

    /// <summary>Lets ground sensors meet only the globe's layer (the default one) in the current runtime's physics.</summary>
    public static void Configure()
    {
        for (int layer = 0; layer < Layers.COUNT; layer++)
        {
            Physics.IgnoreLayerCollision(GroundSensor, layer, layer != Layers.DEFAULT);
        }
    }
}
