/*
 * Checks how the window backend decides on multisampling from an optional request and a display
 * probe. DisplayProbe.IsSoftware classifies the renderer by its name, Probe builds a result
 * carrying that answer, and ChooseMultisample combines it with the request and reports through the
 * log callback.
 */
using Spherefront.Engine.RaylibBackend.Platform;
using WindowBackend = Spherefront.Engine.RaylibBackend.RaylibBackend;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class MultisampleChoiceTests
{
    /// <summary>
    /// The Radeon name also contains "LLVM", so that word alone must not mark a renderer as
    /// software. A missing or empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa swrast", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_known_by_name(string? renderer, bool software) =>
        Assert.Equal(software, DisplayProbe.IsSoftware(renderer));

    static DisplayProbe.Result Probe(bool multisample, string? renderer) =>
        new(true, multisample, "ok", renderer, DisplayProbe.IsSoftware(renderer));

    /// <summary>
    /// The display has the last word: without 4x on offer the answer is false even when requested.
    /// Otherwise an explicit true or false wins over the renderer, and only a null request lets a
    /// software renderer turn multisampling off.
    /// </summary>
    [Theory]
    // requested, display offers 4x, renderer, expected
    [InlineData(null, true, "AMD Radeon RX 6600", true)]
    [InlineData(null, true, null, true)]
    [InlineData(null, true, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(true, true, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(false, true, "AMD Radeon RX 6600", false)]
    [InlineData(true, false, "AMD Radeon RX 6600", false)]
    [InlineData(null, false, "llvmpipe", false)]
    public void Multisampling_follows_the_request_then_the_renderer(bool? requested, bool offered, string? renderer, bool expected)
    {
        var log = new List<string>();
        Assert.Equal(expected, WindowBackend.ChooseMultisample(requested, Probe(offered, renderer), log.Add));
    }

    [Fact]
    public void Turning_it_off_for_a_software_renderer_says_so_once()
    {
        var log = new List<string>();
        WindowBackend.ChooseMultisample(null, Probe(true, "llvmpipe (LLVM 15.0.6, 256 bits)"), log.Add);
        var line = Assert.Single(log);
        Assert.Contains("llvmpipe", line);
        Assert.Contains("--msaa", line);

        // An explicit request on a software renderer and a default on a hardware one both keep
        // multisampling, so neither has anything to report.
        log.Clear();
        WindowBackend.ChooseMultisample(true, Probe(true, "llvmpipe"), log.Add);
        WindowBackend.ChooseMultisample(null, Probe(true, "AMD Radeon RX 6600"), log.Add);
        Assert.Empty(log);
    }
}
