using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// Decides who fires at whom. Each shooter keeps its target while it stays in range and in sight,
/// otherwise takes the nearest visible enemy; it aims (which stops walkers and turns guns) and fires
/// by queuing the damage on the target. Range is measured between collider surfaces.
/// </summary>
public sealed class SShooting : IEcsRunSystem
{
    /// <summary>Centre distance beyond the best surface distance so far at which a candidate is not even looked at.</summary>
    public const float PRE_TEST_MARGIN = 2f;
    const float SURFACE_RAY_LENGTH = 15f;
    // Widens the grid query a little past the pre-test so rounding can never leave out a candidate the pre-test keeps.
    const float GRID_SLACK = 0.001f;

    static readonly int s_sightMask = BattleLayers.BlockingMask;

    SimulationConfig m_config = null!;
    EcsFilter<CShooter, CSceneObject>.Exclude<CInvulnerable> m_shooters = null!;
    EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CInvulnerable> m_targets = null!;

    readonly TargetCandidates m_candidates = new();
    readonly Func<EcsEntity, Collider?> m_findCollider;
    Collider?[] m_colliders = new Collider?[64];
    int[] m_colliderStamps = new int[64];
    int[] m_found = new int[64];
    int[] m_nearIndex = new int[32];
    float[] m_nearDistance = new float[32];
    int m_nearCount;
    int m_pass;

    public SShooting()
    {
        m_findCollider = FindCollider;
    }

    /// <summary>Answer the search through the grid (the default) or by the plain linear walk; both choose alike.</summary>
    public bool UseSpatialIndex { get; set; } = true;

    /// <summary>Called with (shooter, target or the null handle) for every target decision; for tests and tools.</summary>
    public Action<EcsEntity, EcsEntity>? TargetChosen { get; set; }

    public void Run()
    {
        float dt = Time.DeltaTime;
        m_pass++;
        m_candidates.Build(m_targets, UseSpatialIndex, m_findCollider);
        foreach (var i in m_shooters)
        {
            var sceneObject = m_shooters.Get2(i).sceneObject;
            if (sceneObject == null || sceneObject.IsDestroyed)
            {
                continue;
            }
            var entity = m_shooters.GetEntity(i);
            ref var shooter = ref m_shooters.Get1(i);
            shooter.timeSinceLastShot += dt;
            // Shooters that keep moving look for a target only when a shot is due.
            if (!shooter.stopsWhenAiming && shooter.timeSinceLastShot < shooter.shootingInterval)
            {
                continue;
            }

            var target = FindTarget(entity, shooter.distance, sceneObject.Transform.Position);
            TargetChosen?.Invoke(entity, target);
            bool found = !target.IsNull();

            // Flyers keep flying while they fire at moving units; they stop only for bases and buildings.
            bool aims = shooter.stopsWhenAiming && found && !(entity.Has<CFlying>() && target.Has<CMovesTowardsEnemy>());
            bool fires = found && shooter.timeSinceLastShot >= shooter.shootingInterval;
            float damage = shooter.damage;
            if (fires)
            {
                shooter.timeSinceLastShot = 0f;
            }
            if (aims)
            {
                entity.Get<CAiming>().eTarget = target;
            }
            else if (entity.Has<CAiming>())
            {
                entity.Del<CAiming>();
            }
            if (fires)
            {
                target.AddEventToQueue(new OnDealDamage { attacker = entity, damage = damage });
            }
        }
    }

    EcsEntity FindTarget(EcsEntity shooter, float range, Vector3 p)
    {
        if (shooter.Has<CAiming>())
        {
            var current = shooter.Get<CAiming>().eTarget;
            if (current.IsAlive() && SMoveUnits.TargetPosition(current, out var t)
                && Distance(shooter, current, p, t) < range && Visible(shooter, current, p, t))
            {
                return current;
            }
        }

        int team = shooter.Has<CTeamId>() ? shooter.Get<CTeamId>().teamId : 0;
        var c = m_candidates;
        if (UseSpatialIndex)
        {
            return NearestVisible(shooter, team, range, p);
        }
        var best = EcsEntity.Null;
        float bestDistance = range;
        for (int k = 0; k < c.Count; k++)
        {
            Consider(shooter, team, p, k, ref best, ref bestDistance);
        }
        return best;
    }

    /// <summary>
    /// The linear search's choice, found from the few enemies that can be in range: that search ends on the
    /// nearest visible candidate (the first in order on a tie). Only centres within range plus both colliders'
    /// reach can be in range. The grid is searched ring by ring outward from the shooter's cell; once the nearest
    /// candidate measured so far is nearer than anything beyond the rings searched can be, it is looked along,
    /// and the search ends at the first one in sight. The linear search's centre pre-test could only pass over
    /// that candidate for colliders wider than its margin; the winner is checked against it and the walk in
    /// order decides then.
    /// </summary>
    EcsEntity NearestVisible(EcsEntity shooter, int team, float range, Vector3 p)
    {
        var c = m_candidates;
        var own = FindCollider(shooter);
        float ownRadius = own is SphereCollider sphere ? sphere.Radius : float.NaN;
        float ownReach = TargetCandidates.Reach(own, p);
        m_nearCount = 0;
        if (!TargetCandidates.InGrid(p))
        {
            Measure(own, ownRadius, range, p, c.Collect(p, range, ownReach, team, ref m_found));
            return NearestInSight(shooter, team, range, p, float.PositiveInfinity, out _);
        }
        Measure(own, ownRadius, range, p, c.CollectWide(p, range, ownReach, team, ref m_found));
        for (int ring = 0; ring < TargetCandidates.RingCount; ring++)
        {
            Measure(own, ownRadius, range, p, c.CollectRing(p, ring, range, ownReach, team, ref m_found, 0));
            // Nothing outside the rings searched can come nearer than this.
            float unseen = c.RingMargin(p, ring) - ownReach - c.NarrowReach - GRID_SLACK;
            var found = NearestInSight(shooter, team, range, p, unseen, out bool decided);
            if (decided)
            {
                return found;
            }
            if (!(unseen < range))
            {
                break;
            }
        }
        return NearestInSight(shooter, team, range, p, float.PositiveInfinity, out _);
    }

    /// <summary>Adds the listed candidates that are in range to the near list, with their surface distances.</summary>
    void Measure(Collider? own, float ownRadius, float range, Vector3 p, int found)
    {
        var c = m_candidates;
        for (int j = 0; j < found; j++)
        {
            int k = m_found[j];
            var position = c.Position(k);
            // As Distance measures it, from the snapshot's colliders.
            float d = Vector3.Distance(position, p)
                - (float.IsNaN(ownRadius) ? ColliderRadius(own, position, p) : ownRadius)
                - (float.IsNaN(c.Radius(k)) ? ColliderRadius(c.Collider(k), p, position) : c.Radius(k));
            if (!(d < range))
            {
                continue;
            }
            if (m_nearCount == m_nearIndex.Length)
            {
                Array.Resize(ref m_nearIndex, m_nearCount * 2);
                Array.Resize(ref m_nearDistance, m_nearCount * 2);
            }
            m_nearIndex[m_nearCount] = k;
            m_nearDistance[m_nearCount++] = d;
        }
    }

    /// <summary>
    /// Looks along the near list nearest first (the earlier candidate among equals, as the linear search's strict
    /// test keeps the first) while the nearest is closer than <paramref name="unseen"/>; usually the first one
    /// looked along is in sight, so picking beats sorting. Decided when a target is found or none can be.
    /// </summary>
    EcsEntity NearestInSight(EcsEntity shooter, int team, float range, Vector3 p, float unseen, out bool decided)
    {
        var c = m_candidates;
        decided = true;
        while (m_nearCount > 0)
        {
            int best = 0;
            for (int j = 1; j < m_nearCount; j++)
            {
                float d = m_nearDistance[j];
                if (d < m_nearDistance[best] || (d == m_nearDistance[best] && m_nearIndex[j] < m_nearIndex[best]))
                {
                    best = j;
                }
            }
            int k = m_nearIndex[best];
            float distance = m_nearDistance[best];
            if (!(distance < unseen))
            {
                decided = false;
                return EcsEntity.Null;
            }
            var position = c.Position(k);
            if (Visible(c.Collider(k), p, position))
            {
                return !(Vector3.Distance(p, position) >= distance + PRE_TEST_MARGIN) ? c.Entity(k) : WalkInOrder(shooter, team, range, p);
            }
            m_nearCount--;
            m_nearIndex[best] = m_nearIndex[m_nearCount];
            m_nearDistance[best] = m_nearDistance[m_nearCount];
        }
        decided = float.IsPositiveInfinity(unseen);
        return EcsEntity.Null;
    }

    EcsEntity WalkInOrder(EcsEntity shooter, int team, float range, Vector3 p)
    {
        m_candidates.MarkNear(p, range + PRE_TEST_MARGIN + GRID_SLACK, team);
        var best = EcsEntity.Null;
        float bestDistance = range;
        var marks = m_candidates.Marks;
        for (int w = 0; w < marks.Length; w++)
        {
            ulong bits = marks[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                Consider(shooter, team, p, k, ref best, ref bestDistance);
            }
        }
        return best;
    }

    void Consider(EcsEntity shooter, int team, Vector3 p, int k, ref EcsEntity best, ref float bestDistance)
    {
        var c = m_candidates;
        if (c.Team(k) == team)
        {
            return;
        }
        var position = c.Position(k);
        if (Vector3.Distance(p, position) >= bestDistance + PRE_TEST_MARGIN)
        {
            return;
        }
        var candidate = c.Entity(k);
        // Both tests are pure, so measuring first spares the sight ray of candidates that could not win anyway.
        float d = Distance(shooter, candidate, p, position);
        if (!(d < bestDistance) || !Visible(shooter, candidate, p, position))
        {
            return;
        }
        best = candidate;
        bestDistance = d;
    }

    /// <summary>Surface-to-surface distance; negative when the colliders overlap.</summary>
    float Distance(EcsEntity shooter, EcsEntity target, Vector3 ps, Vector3 pt) =>
        Vector3.Distance(pt, ps) - ColliderRadius(shooter, pt, ps) - ColliderRadius(target, ps, pt);

    /// <summary>Extent of the entity's shooting collider from its centre <paramref name="to"/> toward <paramref name="from"/>.</summary>
    float ColliderRadius(EcsEntity entity, Vector3 from, Vector3 to) => ColliderRadius(FindCollider(entity), from, to);

    static float ColliderRadius(Collider? collider, Vector3 from, Vector3 to)
    {
        if (collider == null)
        {
            return 0f;
        }
        if (collider.GetType() == typeof(SphereCollider))
        {
            return ((SphereCollider)collider).Radius;
        }
        var ray = new Ray(from, to - from);
        return collider.Raycast(ray, out var hit, SURFACE_RAY_LENGTH) ? Vector3.Distance(hit.Point, to) : 0f;
    }

    bool Visible(EcsEntity shooter, EcsEntity target, Vector3 o, Vector3 t) => Visible(FindCollider(target), o, t);

    /// <summary>Nothing on the sight layers between o and t but the target's own shooting collider.</summary>
    bool Visible(Collider? targetCollider, Vector3 o, Vector3 t)
    {
        if (!m_config.general.checkVisibilityForShooting)
        {
            return true;
        }
        var toTarget = t - o;
        if (!Physics.Raycast(o, toTarget, toTarget.Length(), s_sightMask, out var hit))
        {
            return true;
        }
        // Only the target itself may stand in the way; any other obstacle or building hides it.
        return ReferenceEquals(hit.Collider, targetCollider);
    }

    /// <summary>The bullet collider of the entity's shooting view, else its first solid collider; cached for one pass.</summary>
    Collider? FindCollider(EcsEntity entity)
    {
        int index = entity.Index;
        if (index >= m_colliders.Length)
        {
            int size = Math.Max(index + 1, m_colliders.Length * 2);
            Array.Resize(ref m_colliders, size);
            Array.Resize(ref m_colliderStamps, size);
        }
        if (m_colliderStamps[index] == m_pass)
        {
            return m_colliders[index];
        }
        var found = LookUpCollider(entity);
        m_colliders[index] = found;
        m_colliderStamps[index] = m_pass;
        return found;
    }

    Collider? LookUpCollider(EcsEntity entity)
    {
        var sceneObject = entity.Has<CSceneObject>() ? entity.Get<CSceneObject>().sceneObject : null;
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            return null;
        }
        var views = sceneObject.GetComponentsInChildrenCached<IShootingEffectsView>();
        var view = views.Length > 0 ? views[0] : null;
        if (view?.BulletCollider is { } bullet)
        {
            return bullet;
        }
        foreach (var collider in sceneObject.GetComponentsInChildrenCached<Collider>())
        {
            if (!collider.IsTrigger)
            {
                return collider;
            }
        }
        return null;
    }
}
