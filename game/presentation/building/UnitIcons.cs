/*
 * Builds the unit silhouettes from simple shapes and registers one paint method per unit with the
 * engine's icon table. Registration happens once, when the type is initialised, and the fields
 * keep the returned icons for For to hand out. Shapes are laid out in fractions of the icon's
 * square, with y growing upward.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>The unit silhouettes of the build bar, the help message and the front screens, registered with the engine's icon table.</summary>
public static class UnitIcons
{
    public static readonly UiIcon Soldier = UiIcons.Register("Soldier", PaintSoldier);
    public static readonly UiIcon Tank = UiIcons.Register("Tank", PaintTank);
    public static readonly UiIcon Drone = UiIcons.Register("Drone", PaintDrone);

    // Makes a method call register the icons too, not only a field read.
    static UnitIcons() { }

    /// <summary>
    /// A type without a silhouette gets UiIcon.None instead of an exception, so a new unit needs a
    /// registered field and a case here.
    /// </summary>
    public static UiIcon For(UnitType type) => type switch
    {
        UnitType.Soldier => Soldier,
        UnitType.Tank => Tank,
        UnitType.Drone => Drone,
        _ => UiIcon.None,
    };

    static void PaintSoldier(UiIconPainter b)
    {
        // A helmet: dome, band and brim.
        var dome = new List<Vector2>();
        // The inclusive bound gives 25 points, so both ends of the half circle are there: i = 0
        // gives (0.88, 0.34), i = 12 the top at (0.5, 0.78), i = 24 gives (0.12, 0.34).
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * i / 24;
            dome.Add(new Vector2(0.5f + MathF.Cos(a) * 0.38f, 0.34f + MathF.Sin(a) * 0.44f));
        }
        b.Poly(1f, dome.ToArray());
        b.RoundRect(new Rect(0.16f, 0.38f, 0.68f, 0.07f), 0.03f, 0.72f);
        b.RoundRect(new Rect(0.04f, 0.22f, 0.92f, 0.14f), 0.07f, 1f);
    }

    static void PaintTank(UiIconPainter b)
    {
        b.RoundRect(new Rect(0.04f, 0.16f, 0.84f, 0.22f), 0.11f, 0.75f);
        // Wheel centres fall at x = 0.17, 0.365, 0.56 and 0.755, halfway up the track, which spans
        // 0.04 to 0.88.
        for (int i = 0; i < 4; i++) b.Circle(new(0.17f + i * 0.195f, 0.27f), 0.065f, 1f);
        b.RoundRect(new Rect(0.1f, 0.36f, 0.72f, 0.16f), 0.04f, 1f);
        b.RoundRect(new Rect(0.26f, 0.5f, 0.36f, 0.2f), 0.08f, 0.9f);
        b.RoundRect(new Rect(0.56f, 0.57f, 0.4f, 0.07f), 0.03f, 1f);
    }

    static void PaintDrone(UiIconPainter b)
    {
        Vector2 c = new(0.5f, 0.5f);
        Vector2[] rotors = [new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.8f, 0.8f), new(0.2f, 0.8f)];
        foreach (var r in rotors) b.Capsule(c, r, 0.08f, 1f);
        foreach (var r in rotors) b.Ring(r, 0.17f, 0.12f, 0.7f);
        foreach (var r in rotors) b.Circle(r, 0.05f, 1f);
        // The body spans 0.36 to 0.64 both ways, over the point where the four arms meet.
        b.RoundRect(new Rect(0.36f, 0.36f, 0.28f, 0.28f), 0.09f, 1f);
    }
}
