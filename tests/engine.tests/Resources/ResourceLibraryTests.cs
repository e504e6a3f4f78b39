/*
 * ResourceLibrary looks up text assets by a path without extension, trying its roots in the order
 * they were added. One test uses real temporary folders to check the lookup and its error text,
 * the other checks which path forms are turned down.
 */
namespace Spherefront.Engine.Tests;

public class ResourceLibraryTests
{
    [Fact]
    public void Paths_resolve_in_the_first_root_that_has_the_asset()
    {
        var a = Directory.CreateTempSubdirectory("res-a").FullName;
        var b = Directory.CreateTempSubdirectory("res-b").FullName;
        try
        {
            // Only the second root gets the asset, so the lookup has to pass over the first
            // without failing.
            Directory.CreateDirectory(Path.Combine(b, "User Consent"));
            File.WriteAllText(Path.Combine(b, "User Consent", "Settings.json"), "{\"b\":1}");
            var lib = new ResourceLibrary();
            lib.AddRoot(a);
            lib.AddRoot(b);
            // Adding a root again has no effect, hence the count of 2.
            lib.AddRoot(a);
            Assert.Equal(2, lib.Roots.Count);
            Assert.True(lib.TryLoadText("User Consent/Settings", out var text, out var file, out _));
            Assert.Equal("{\"b\":1}", text);
            Assert.StartsWith(b, file);

            Assert.False(lib.TryLoadText("User Consent/Missing", out _, out _, out var error));
            Assert.Contains("\"User Consent/Missing\" was not found", error);
            Assert.Contains(a, error);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("A/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("A\\B")]
    [InlineData("A//B")]
    [InlineData("")]
    public void Paths_that_could_leave_a_root_are_refused(string path)
    {
        var lib = new ResourceLibrary();
        lib.AddRoot(Path.GetTempPath());
        Assert.False(lib.TryLoadText(path, out _, out _, out var error));
        // This wording differs from the "was not found" error, which shows that the path was
        // refused for its form and not because the file is missing.
        Assert.Contains("is not a resource path", error);
    }
}
