using System.Numerics;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>One drag-to-build button of the local player; the icon records the finger, SBuildingButtons acts on it.</summary>
public struct CBuildingButton
{
    public UnitType unitType;
    public Transform previewGood;
    public Transform previewBad;
    /// <summary>Screen pixels, y up, finger offset applied.</summary>
    public Vector2 lastScreenPosition;
    public bool shouldShowPreview;
    public bool shouldSpawn;
    public bool onBeingDragged;
    public float cooldownTimerFull;
    public float cooldownTimer;
    /// <summary>The local player's drops that were allowed; the build hint stays until the first.</summary>
    public int placements;
}
