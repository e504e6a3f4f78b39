/*
 * Supplies simple views for the combat tests. The shot, death and result views add a line of text
 * to the test's Journal for each call, in call order, and write nothing while their Journal is
 * null. The other types hold settable values that a test or a system can read and write.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Combat;

/// <summary>Views that note what the systems asked of them, in one shared journal per test.</summary>
internal sealed class Journal
{
    public readonly List<string> Lines = new();
}

/// <summary>
/// Implements both effect interfaces; their OnShotPerformed overloads write different prefixes,
/// "shot" and "soldier", so a test can tell which one was called.
/// </summary>
internal sealed class ShotView : ViewComponent, IShootingEffectsView, ISoldierEffectsView
{
    public Journal? Journal;
    public Collider? BulletCollider => null;
    public void OnShotPerformed(Transform target, Transform? effectsContainer) => Journal?.Lines.Add($"shot {Name} -> {target.SceneObject.Name} in {effectsContainer?.SceneObject.Name}");
    public void OnShotPerformed() => Journal?.Lines.Add($"soldier {Name}");
}

internal sealed class DeathView : ViewComponent, IDeathEffectsView
{
    public Journal? Journal;
    public void OnDestroyed(Transform? effectsContainer) => Journal?.Lines.Add($"death {Name} in {effectsContainer?.SceneObject.Name}");
}

internal sealed class ResultView : ViewComponent, IResultScreenView
{
    public Journal? Journal;
    public void OnGameWon(string winnerName) => Journal?.Lines.Add($"won {winnerName}");
    public void OnGameOver() => Journal?.Lines.Add("game over");
}

internal sealed class PlayButton : ViewComponent, IPreFightPlayButtonView
{
    /// <summary>
    /// Set by the test to play the part of the player pressing the button.
    /// </summary>
    public bool canStartGame { get; set; }
}

internal sealed class FreeCamera : ViewComponent, IFreeCameraView
{
    public object? AimStage { get; set; }
}

internal sealed class PovAim : IPovAimStage
{
    public float VerticalAxisMaxSpeed { get; set; }
}
