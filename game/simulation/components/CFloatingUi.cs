/*
 * Ties a UI container to a scene transform; both references are null by default.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Simulation;

internal struct CFloatingUi
{
    public RectTransform? container;
    public Transform? originTransform;
}
