using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Simulation;

public struct CFloatingUi
{
    public RectTransform? container;
    public Transform? originTransform;
}
