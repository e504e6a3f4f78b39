using Spherefront.Engine;

namespace Ovlan.SafeArea.Tests;

public class SafeAreaOverlayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Containers_draw_their_overlay_only_when_debugging_lines_are_on(bool on)
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("0,0,34,44"), debugLines: on);
        f.Container();
        f.Runtime.RunFrames(2);
        var lines = f.Backend.LastFrame!.DebugLines;
        if (!on)
        {
            Assert.Empty(lines);
            return;
        }
        // The safe area's outline in green, in y-down pixels: its top edge is 44 pixels below the window's top.
        Assert.Contains(lines, l => l.Color == new Color(0, 1, 0) && l.From.Y == 44 && l.To.Y == 44);
        Assert.Contains(lines, l => l.Color == new Color(1, 0, 0, 0.5f));
        f.Runtime.RunFrame();
        // Lines last one frame: the next frame holds its own set, not an accumulation.
        Assert.Equal(lines.Count, f.Backend.LastFrame!.DebugLines.Count);
    }
}
