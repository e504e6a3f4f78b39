namespace Spherefront.Engine.Tests;

/// <summary>Saves append what changed to the journal; a fresh start reads the store file and the journal as one.</summary>
public sealed class PreferenceJournalTests : IDisposable
{
    readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("sf-prefs-journal-");

    public void Dispose() => m_dir.Delete(recursive: true);

    EngineRuntime Open() => TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName });

    string PrefsPath => Path.Combine(m_dir.FullName, "preferences.json");
    /// <summary>The journal the store file names (a second one exists while the store is being written whole).</summary>
    string JournalPath
    {
        get
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            return Path.Combine(m_dir.FullName, $"preferences-{doc.RootElement.GetProperty("journal").GetString()}.journal");
        }
    }

    static List<LogEntry> Problems(EngineRuntime rt) => rt.Captured().Entries.Where(e => e.Level >= LogLevel.Warning).ToList();

    static string Queue(int first, int count) =>
        "{\"m_data\":[" + string.Join(",", Enumerable.Range(first, count).Select(i => $"{{\"eventName\":\"E{i}\",\"pad\":\"{new string('p', 400)}\"}}")) + "]}";

    [Fact]
    public void A_save_writes_what_changed_not_the_whole_store()
    {
        // A store as earlier versions wrote it: no journal, and it must load as it is.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"PlayerNameKey\":\"Ada\",\"n\":2}}");
        var rt = Open();
        Assert.Equal("Ada", rt.Preferences.GetString("PlayerNameKey"));
        rt.Preferences.SetString("queue", Queue(0, 1000));
        Assert.True(rt.Preferences.Save());
        var storeFile = File.ReadAllBytes(PrefsPath);
        long journal = new FileInfo(JournalPath).Length;

        // The queue sends its oldest event and takes a new one; a number changes; a key goes.
        rt.Preferences.SetString("queue", Queue(1, 1000));
        rt.Preferences.SetInt("n", 3);
        rt.Preferences.DeleteKey("PlayerNameKey");
        Assert.True(rt.Preferences.Save());
        Assert.Equal(storeFile, File.ReadAllBytes(PrefsPath));
        long grown = new FileInfo(JournalPath).Length - journal;
        Assert.True(grown < 1024, $"the journal grew by {grown} bytes for one event of a 400 KB queue");
        Assert.True(rt.Preferences.Save()); // nothing changed: nothing written
        Assert.Equal(journal + grown, new FileInfo(JournalPath).Length);
        Assert.Empty(Problems(rt));

        var again = Open();
        Assert.Equal(Queue(1, 1000), again.Preferences.GetString("queue"));
        Assert.Equal(3, again.Preferences.GetInt("n"));
        Assert.False(again.Preferences.HasKey("PlayerNameKey"));
        Assert.Empty(Problems(again));
    }

    [Fact]
    public void After_a_quit_the_store_file_holds_every_value_by_itself()
    {
        var rt = Open();
        rt.Preferences.SetString("a", "one");
        rt.Preferences.Save();
        rt.Preferences.SetString("a", "two");
        rt.Preferences.SetInt("n", 5);
        rt.Preferences.Save();
        rt.Shutdown();
        // What earlier versions and a person with an editor read: the values, with nothing left in the journal.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal("two", values.GetProperty("a").GetString());
        Assert.Equal(5, values.GetProperty("n").GetInt32());
        Assert.True(new FileInfo(JournalPath).Length < 32);
        Assert.Single(m_dir.GetFiles("preferences-*.journal"));
    }

    [Fact]
    public void A_save_cut_short_is_dropped_and_the_saves_before_it_kept()
    {
        var rt = Open();
        rt.Preferences.SetString("a", "one");
        rt.Preferences.Save();
        rt.Preferences.SetString("a", "two");
        rt.Preferences.Save();
        long whole = new FileInfo(JournalPath).Length;
        rt.Preferences.SetString("a", "three, never finished");
        rt.Preferences.Save();
        // A kill in the middle of the last write leaves part of its batch.
        using (var fs = new FileStream(JournalPath, FileMode.Open)) fs.SetLength(whole + 5);

        var again = Open();
        Assert.Equal("two", again.Preferences.GetString("a"));
        Assert.Contains(again.Captured().Entries, e => e.Level == LogLevel.Info && e.Message.Contains("did not finish"));
        Assert.Empty(Problems(again));
        // The torn bytes go, so the next save follows the last whole one and reads back.
        again.Preferences.SetString("a", "four");
        Assert.True(again.Preferences.Save());
        Assert.Equal("four", Open().Preferences.GetString("a"));
    }

    [Theory]
    [InlineData("is missing", "kept")]
    [InlineData("does not fit", "kep")]
    public void A_journal_that_is_not_this_store_files_is_not_applied(string problem, string value)
    {
        var rt = Open();
        rt.Preferences.SetString("a", "kept");
        rt.Preferences.Save();
        rt.Preferences.SetString("a", "changed");
        rt.Preferences.Save();
        if (problem == "is missing") File.Delete(JournalPath);
        // The store file holds a shorter text than the journal's splice expects.
        else File.WriteAllText(PrefsPath, File.ReadAllText(PrefsPath).Replace("\"kept\"", "\"kep\"", StringComparison.Ordinal));
        var again = Open();
        Assert.Equal(value, again.Preferences.GetString("a"));
        Assert.Contains(problem, Assert.Single(Problems(again)).Message);
        // The next save writes the store whole with a journal of its own.
        again.Preferences.SetString("a", "after");
        Assert.True(again.Preferences.Save());
        Assert.Equal("after", Open().Preferences.GetString("a"));
    }

    [Fact]
    public void A_long_journal_is_folded_into_the_store_file()
    {
        var rt = Open();
        string first = "";
        int last = 0;
        for (; last < 400; last++)
        {
            rt.Preferences.SetString("queue", Queue(last, 20));
            Assert.True(rt.Preferences.Save());
            if (last == 0) first = JournalPath;
        }
        // The whole write runs on a worker and a save moves it on; on a loaded machine it may still be under way.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (JournalPath == first && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            rt.Preferences.SetString("queue", Queue(last++, 20));
            Assert.True(rt.Preferences.Save());
        }
        Assert.NotEqual(first, JournalPath);
        // 400 saves of about 420 bytes each would be 168 KB: whole writes, a save or two after they begin, keep it short.
        Assert.True(new FileInfo(JournalPath).Length <= 72 * 1024, $"journal {new FileInfo(JournalPath).Length} bytes");
        rt.Shutdown();
        var again = Open();
        Assert.Equal(Queue(last - 1, 20), again.Preferences.GetString("queue"));
        Assert.Empty(Problems(again));
    }
}
