using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// The table of icons: the engine's generic glyphs and those a game registers. Icons are designed in a
/// unit square (y up) and fitted, aspect kept, into a rectangle. The table is process-wide, like the
/// layer table: glyphs are fixed content registered once and drawn by every runtime.
/// </summary>
public static class UiIcons
{
    static readonly object s_lock = new();
    static readonly List<(string Name, Action<UiIconPainter> Paint)> s_icons =
    [
        ("", static _ => { }),
        ("Play", static b => b.Poly(1f, new(0.3f, 0.14f), new(0.86f, 0.5f), new(0.3f, 0.86f))),
        ("Hand", Hand),
        ("Gear", Gear),
        ("Check", static b =>
        {
            b.Capsule(new(0.16f, 0.5f), new(0.4f, 0.26f), 0.13f, 1f);
            b.Capsule(new(0.4f, 0.26f), new(0.86f, 0.74f), 0.13f, 1f);
        }),
        ("Cross", static b =>
        {
            b.Capsule(new(0.22f, 0.22f), new(0.78f, 0.78f), 0.13f, 1f);
            b.Capsule(new(0.22f, 0.78f), new(0.78f, 0.22f), 0.13f, 1f);
        }),
    ];

    /// <summary>Adds an icon; registering a name again gives back the icon it already has (so it cannot drift).</summary>
    public static UiIcon Register(string name, Action<UiIconPainter> paint)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an icon needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(paint);
        lock (s_lock)
        {
            for (int i = 1; i < s_icons.Count; i++)
                if (s_icons[i].Name == name) return new UiIcon(i);
            s_icons.Add((name, paint));
            return new UiIcon(s_icons.Count - 1);
        }
    }

    /// <summary>Every registered icon but <see cref="UiIcon.None"/>.</summary>
    public static IReadOnlyList<UiIcon> All
    {
        get
        {
            lock (s_lock) return Enumerable.Range(1, s_icons.Count - 1).Select(i => new UiIcon(i)).ToArray();
        }
    }

    internal static string NameOf(UiIcon icon)
    {
        lock (s_lock) return (uint)icon.Id < (uint)s_icons.Count ? s_icons[icon.Id].Name : "";
    }

    public static void Build(UiIcon icon, UiMesh mesh, Rect rect, Color color, float feather = 0f)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0 || icon == UiIcon.None) return;
        Action<UiIconPainter> paint;
        lock (s_lock)
        {
            if ((uint)icon.Id >= (uint)s_icons.Count) throw new ArgumentOutOfRangeException(nameof(icon), icon.Id, "not a registered icon");
            paint = s_icons[icon.Id].Paint;
        }
        var origin = rect.Center - new Vector2(side, side) * 0.5f;
        paint(new UiIconPainter(mesh, origin, side, color, feather / side));
    }

    static void Hand(UiIconPainter b)
    {
        b.RoundRect(new Rect(0.26f, 0.08f, 0.5f, 0.48f), 0.16f, 1f);
        float[] tops = [0.8f, 0.9f, 0.86f, 0.74f];
        for (int i = 0; i < 4; i++)
        {
            float x = 0.32f + i * 0.125f;
            b.Capsule(new(x, 0.42f), new(x, tops[i]), 0.105f, 1f);
        }
        b.Capsule(new(0.34f, 0.3f), new(0.14f, 0.52f), 0.11f, 1f);
    }

    static void Gear(UiIconPainter b)
    {
        Vector2 c = new(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.Line(c + d * 0.26f, c + d * 0.44f, 0.14f, 1f);
        }
        b.Ring(c, 0.32f, 0.13f, 1f);
    }
}
