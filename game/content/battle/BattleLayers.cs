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
    public const int UNIT = 10;
    public const int GROUND_SENSOR = 11;
    public const string UNIT_NAME = "Unit";
    public const string GROUND_SENSOR_NAME = "GroundSensor";

    static BattleLayers()
    {
        Layers.Register(UNIT, UNIT_NAME);
        Layers.Register(GROUND_SENSOR, GROUND_SENSOR_NAME);
    }

    public static int Unit => UNIT;
    public static int GroundSensor => GROUND_SENSOR;

    /// <summary>Lets ground sensors meet only the globe's layer (the default one) in the current runtime's physics.</summary>
    public static void Configure()
    {
        for (int layer = 0; layer < Layers.COUNT; layer++)
        {
            Physics.IgnoreLayerCollision(GROUND_SENSOR, layer, layer != Layers.DEFAULT);
        }
    }
}
