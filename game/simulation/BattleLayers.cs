using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// The battle's physics layers, registered with the engine the first time any of them is read.
/// Obstacles and buildings are the only layers that steering and line of sight test. A unit's ground
/// sensor only needs to meet the globe; without its own layer it is paired with every neighbouring unit,
/// and in a crowd those useless pairs cost more narrow-phase work than the real contacts.
/// </summary>
public static class BattleLayers
{
    public const string OBSTACLE_NAME = "Obstacle";
    public const string BUILDING_NAME = "Building";
    public const string UNIT_NAME = "Unit";
    public const string GROUND_SENSOR_NAME = "GroundSensor";

    public static readonly int Obstacle = Named(8, OBSTACLE_NAME);
    public static readonly int Building = Named(9, BUILDING_NAME);
    public static readonly int Unit = Named(10, UNIT_NAME);
    public static readonly int GroundSensor = Named(11, GROUND_SENSOR_NAME);

    // An explicit static constructor makes any use of this class, a method call included, register the layers first.
    static BattleLayers() { }

    /// <summary>What blocks steering and line of sight: obstacles and buildings.</summary>
    public static readonly int BlockingMask = (1 << Obstacle) | (1 << Building);

    /// <summary>The layer of a battle layer's name (registering the battle's layers first).</summary>
    public static int ByName(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"unknown layer \"{name}\"", nameof(name));
        return layer;
    }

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
