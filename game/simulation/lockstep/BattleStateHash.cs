using System.Numerics;
using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>
/// The battle's state in a few bytes: how many things have health and an FNV-1a hash over the exact bits of
/// their positions and health, in the world's order. Two clients that agree on it have not forked.
/// </summary>
public readonly record struct BattleStateHash(int Count, uint Hash)
{
    const uint FNV_OFFSET = 2166136261;
    const uint FNV_PRIME = 16777619;

    public static BattleStateHash Of(EcsWorld? world)
    {
        if (world == null || !world.IsAlive())
        {
            return new BattleStateHash(0, FNV_OFFSET);
        }
        var things = world.GetFilter<EcsFilter<CHealth, CSceneObject>>();
        uint h = FNV_OFFSET;
        foreach (var i in things)
        {
            var position = things.Get2(i).transform?.Position ?? Vector3.Zero;
            h = Mix(h, position.X);
            h = Mix(h, position.Y);
            h = Mix(h, position.Z);
            h = Mix(h, things.Get1(i).current);
        }
        return new BattleStateHash(things.GetEntitiesCount(), h);
    }

    static uint Mix(uint h, float v) => (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * FNV_PRIME;

    /// <summary>As the headless run and the replay print it.</summary>
    public override string ToString() => $"{Count}-{Hash:x8}";

    /// <summary>Count and hash in one number, for the wire.</summary>
    public long Packed => ((long)Count << 32) | Hash;

    public static BattleStateHash Unpack(long packed) => new((int)(packed >> 32), (uint)packed);
}
