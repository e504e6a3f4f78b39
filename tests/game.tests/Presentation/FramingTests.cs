using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>The own base, its health ring and the first ring of build space around it are never under the interface.</summary>
public class FramingTests
{
    // Chords from the base on the globe: its health ring, and the first ground a factory may take (beyond the
    // no-build radius around the base, plus a factory's own reach).
    static readonly float[] s_rings = [1.2f, 1.5f, 2.1f];

    static IEnumerable<Vector3> AroundOwnBase(float globeRadius)
    {
        yield return new Vector3(0f, -globeRadius, 0f);
        // The bunker and its flag stand out below the pole.
        yield return new Vector3(0f, -globeRadius - 0.9f, 0f);
        foreach (float chord in s_rings)
        {
            float theta = 2f * MathF.Asin(chord / (2f * globeRadius));
            for (int i = 0; i < 8; i++)
            {
                float phi = i * MathF.Tau / 8f;
                yield return globeRadius * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
    }

    [Theory]
    [InlineData(540, 960, null)]
    [InlineData(540, 960, "0,0,34,44")]
    [InlineData(960, 540, null)]
    [InlineData(960, 540, "0,0,34,44")]
    public void The_own_base_and_the_ground_around_it_are_clear_of_every_interface_element(int width, int height, string? insets) =>
        AssertClear(width, height, insets, AroundOwnBase(BattleScene.GLOBE_RADIUS), "the own base's ground");

    [Theory]
    [InlineData(540, 960, null)]
    [InlineData(540, 960, "0,0,34,44")]
    [InlineData(960, 540, null)]
    [InlineData(960, 540, "0,0,34,44")]
    public void The_enemy_base_is_clear_of_every_interface_element(int width, int height, string? insets) =>
        // In landscape the globe reaches the top bar, where the pause button and "VS" once covered it.
        AssertClear(width, height, insets, [new Vector3(0f, BattleScene.GLOBE_RADIUS, 0f)], "the enemy base");

    static void AssertClear(int width, int height, string? insets, IEnumerable<Vector3> world, string what)
    {
        var backend = new NullBackend(width, height);
        using var runtime = new EngineRuntime(backend, new EngineOptions
        {
            ConsoleLog = false,
            CaptureLog = true,
            FixedFrameTime = 1.0 / 60.0,
            SafeArea = insets == null ? null : SafeAreaInsets.Parse(insets),
        });
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        // Help shown: the hints are part of what must keep clear.
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings { startPaused = false, showHelpMessages = true });
        runtime.RunFrames(90);

        var camera = Camera.Main!;
        var points = world
            .Select(p => camera.WorldToScreenPoint(p))
            .Select(s => new Vector2(s.X, height - s.Y))
            .ToList();
        foreach (var p in points) Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"{p} is off the screen");

        var hud = runtime.Find(BattleHud.CANVAS_NAME)!;
        var corners = new Vector3[4];
        int looked = 0;
        foreach (var graphic in hud.GetComponentsInChildren<Graphic>())
        {
            if (CanvasGroup.EffectiveAlpha(graphic.SceneObject) < 0.01f || graphic.Color.A < 0.01f) continue;
            graphic.RectTransform.GetWorldCorners(corners);
            float x0 = corners[0].X, y0 = corners[0].Y, x1 = corners[2].X, y1 = corners[2].Y;
            // The globe's touch area fills the screen on purpose and shows nothing.
            if (x0 <= 0.5f && y0 <= 0.5f && x1 >= width - 0.5f && y1 >= height - 0.5f) continue;
            looked++;
            foreach (var p in points)
            {
                Assert.False(p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1,
                    $"{graphic.SceneObject.Name} at {x0:0},{y0:0}..{x1:0},{y1:0} covers {what} at {p.X:0},{p.Y:0}");
            }
        }
        Assert.True(looked > 20, $"only {looked} interface elements looked at");
    }
}
