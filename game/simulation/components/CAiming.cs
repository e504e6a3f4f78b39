/*
 * Marks a unit as aiming; SShooting rechecks eTarget before searching anew.
 */
using Spherefront.Ecs;

namespace Game;

public struct CAiming
{
    public EcsEntity eTarget;
}
