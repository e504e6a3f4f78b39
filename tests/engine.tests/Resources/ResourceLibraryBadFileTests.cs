/*
 * Checks that ResourceLibrary refuses something that is not a regular file, or a file above its
 * size cap, with an error that says why. Each test puts something at AssetPath, then loads
 * "Analytics/Settings", the name that leads to that path under the temporary root. The FIFO and
 * device tests need a Unix-like system, as they rely on mkfifo and /dev/zero.
 */
using System.Diagnostics;

namespace Spherefront.Engine.Tests;

/// <summary>What stands in an asset's place may be anything: a load must end, refuse it, and say why.</summary>
public sealed class ResourceLibraryBadFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own directory, which Dispose
    /// removes.
    /// </summary>
    readonly DirectoryInfo m_root = Directory.CreateTempSubdirectory("sf-res-bad-");

    public void Dispose() => m_root.Delete(recursive: true);

    string AssetPath => Path.Combine(m_root.FullName, "Analytics", "Settings.json");

    ResourceLibrary Library()
    {
        var lib = new ResourceLibrary();
        lib.AddRoot(m_root.FullName);
        return lib;
    }

    internal static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", $"\"{path}\"");
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>A reader stuck on a FIFO is freed by opening its other end, so a failing run still ends.</summary>
    internal static void ReleaseFifo(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_fifo_in_an_assets_place_is_refused_without_waiting_for_a_writer()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AssetPath)!);
        MakeFifo(AssetPath);
        // Runs as a separate task because opening a FIFO for reading can block until a writer
        // comes, and the test must stay free to time it.
        var load = Task.Run(() => (Library().TryLoadText("Analytics/Settings", out _, out _, out var error), error));
        bool ended = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load;
        // Must come before the assert, which would otherwise end the test with the load still
        // stuck.
        if (!ended) ReleaseFifo(AssetPath);
        Assert.True(ended, "loading a FIFO hung");
        var (loaded, error) = await load;
        Assert.False(loaded);
        Assert.Contains("is not a regular file", error);
        Assert.Contains(AssetPath, error);
    }

    [Fact]
    public void A_device_in_an_assets_place_is_refused()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AssetPath)!);
        // A character device seeks like a file and never ends: only its type gives it away.
        File.CreateSymbolicLink(AssetPath, "/dev/zero");
        Assert.False(Library().TryLoadText("Analytics/Settings", out _, out _, out var error));
        Assert.Contains("is not a regular file", error);
    }

    /// <summary>
    /// The cap is inclusive: exactly MAX_FILE_BYTES loads, and one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(ResourceLibrary.MAX_FILE_BYTES, true)]
    [InlineData(ResourceLibrary.MAX_FILE_BYTES + 1, false)]
    [InlineData(5 * 1024 * 1024, false)]
    public void Assets_above_the_cap_are_refused_unread(int size, bool loads)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AssetPath)!);
        // Spaces between braces take one byte per character, so the loaded text must be as long as
        // the file.
        var body = new byte[size];
        Array.Fill(body, (byte)' ');
        body[0] = (byte)'{';
        body[^1] = (byte)'}';
        File.WriteAllBytes(AssetPath, body);
        bool loaded = Library().TryLoadText("Analytics/Settings", out var text, out _, out var error);
        Assert.Equal(loads, loaded);
        if (loads) Assert.Equal(size, text.Length);
        else Assert.Contains($"is larger than {ResourceLibrary.MAX_FILE_BYTES / 1024} KiB", error);
    }
}
