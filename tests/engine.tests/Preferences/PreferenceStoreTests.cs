/*
 * Follows preferences through their ordinary life: values are set, saved by a call or by quitting,
 * and read back by a second engine started on the same temporary folder. Other tests start on a
 * damaged store file, or with no data folder at all. A value counts as stored only when a later
 * Open returns it, since the first engine could answer from memory.
 */
namespace Spherefront.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("sf-prefs-");

    public void Dispose() => m_dir.Delete(recursive: true);

    EngineRuntime Open() => TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName });

    string PrefsPath => Path.Combine(m_dir.FullName, "preferences.json");

    [Fact]
    public void Values_survive_a_save_and_a_fresh_start()
    {
        var rt = Open();
        // The static Preferences acts on the engine just opened, so Open must come first. Quotes
        // and non-ASCII letters must survive the JSON escaping.
        Preferences.SetString("PlayerNameKey", "Ada \"the\" Ünïcode ✓");
        Preferences.SetInt("TOS_AND_PP_1_ACCEPTED", 1);
        Preferences.SetInt("negative", -7);
        Preferences.SetString("gone", "x");
        Preferences.DeleteKey("gone");
        Assert.True(Preferences.Save());

        var again = Open();
        Assert.Equal("Ada \"the\" Ünïcode ✓", again.Preferences.GetString("PlayerNameKey"));
        Assert.Equal(1, again.Preferences.GetInt("TOS_AND_PP_1_ACCEPTED"));
        Assert.Equal(-7, again.Preferences.GetInt("negative"));
        Assert.False(again.Preferences.HasKey("gone"));
        // A value of the other kind reads as the default.
        Assert.Equal(5, again.Preferences.GetInt("PlayerNameKey", 5));
        // The key holds the number -7, which is not turned into the text "-7".
        Assert.Equal("d", again.Preferences.GetString("negative", "d"));
        Assert.Empty(rt.Captured().Entries);
    }

    [Fact]
    public void Quitting_saves_and_nothing_is_written_before()
    {
        var rt = Open();
        rt.Preferences.SetInt("k", 3);
        // Setting a value changes memory only; the file appears with the save that Shutdown makes.
        Assert.False(File.Exists(PrefsPath));
        rt.Shutdown();
        Assert.Equal(3, Open().Preferences.GetInt("k"));
    }

    [Fact]
    public void Saving_leaves_the_store_its_journal_and_no_temporary_files()
    {
        var rt = Open();
        rt.Preferences.SetString("a", "1");
        rt.Preferences.Save();
        rt.Preferences.SetString("a", "2");
        rt.Preferences.Save();
        // Both saves must leave a single journal between them.
        Assert.Single(m_dir.GetFiles("preferences-*.journal"));
        // Journals are left out because their names vary, and Order sorts the rest so that the
        // listing order of the folder does not matter.
        Assert.Equal(["preferences.json", "spherefront.log"], m_dir.GetFiles().Select(f => f.Name).Where(n => !n.EndsWith(".journal", StringComparison.Ordinal)).Order());
        Assert.Equal("2", Open().Preferences.GetString("a"));
    }

    /// <summary>
    /// The rows fail in two ways: broken text (no JSON, an empty file, a missing last brace) and
    /// valid JSON of the wrong shape (an array at the top, no "values", "values" as an array).
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":\"b\"}")]
    public void A_corrupted_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var rt = Open();
        Assert.Empty(rt.Preferences.Keys);
        // The damaged file is moved, not copied, so its place stays empty until the next save.
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(m_dir.GetFiles("preferences.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllText(aside.FullName));
        var error = Assert.Single(rt.Captured().Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(aside.FullName, error.Message);

        // The game carries on and its next save is a good file again.
        rt.Preferences.SetInt("fresh", 1);
        rt.Preferences.Save();
        Assert.Equal(1, Open().Preferences.GetInt("fresh"));
    }

    [Fact]
    public void Without_a_data_folder_preferences_stay_in_memory()
    {
        var rt = TestRuntime.Create();
        rt.Preferences.SetInt("k", 1);
        // With no file to write, Save still reports success, so callers need no special case.
        Assert.True(rt.Preferences.Save());
        Assert.Null(rt.Preferences.FilePath);
        rt.Preferences.DeleteAll();
        Assert.False(rt.Preferences.HasKey("k"));
    }
}
