namespace Spherefront.Ecs;

/// <summary>What a world knows about one entity index.</summary>
internal struct EcsEntityRecord
{
    /// <summary>Generation of the current (or, when dead, the last) owner of this index.</summary>
    public ushort Gen;
    public bool Alive;
    /// <summary>Ids of the pools holding this entity's components; the array is kept across recycles.</summary>
    public int[]? Components;
    public int ComponentCount;
}
