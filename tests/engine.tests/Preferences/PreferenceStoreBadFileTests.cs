/*
 * Puts something other than a plain good store at the path of preferences.json, starts an engine
 * on that folder, and checks what the start logs, which files it leaves and what a later save
 * does. The thing must be in place before Open, because the store is read during the start. Most
 * tests then count the entries from Problems, save, and either open a second engine or read the
 * folder directly. The cases differ in the outcome they demand: the path left untouched, the file
 * moved or copied aside, or the file loaded in spite of its oddity.
 */
using System.Diagnostics;
using System.Text;

namespace Spherefront.Engine.Tests;

/// <summary>Files in the store's place that are not a plain good store: none may stop the start or be lost.</summary>
public sealed class PreferenceStoreBadFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory also starts with an
    /// empty folder.
    /// </summary>
    readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("sf-prefs-bad-");

    public void Dispose() => m_dir.Delete(recursive: true);

    string PrefsPath => Path.Combine(m_dir.FullName, "preferences.json");

    /// <summary>
    /// Each call starts another engine on the same folder, so a second call shows what the first
    /// one left on disk.
    /// </summary>
    EngineRuntime Open() => TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName });

    /// <summary>
    /// Warnings count as well as errors, while information entries pass unseen. The query is built
    /// anew by each call, so a later call also finds what was logged in between.
    /// </summary>
    static IEnumerable<LogEntry> Problems(EngineRuntime rt) => rt.Captured().Entries.Where(e => e.Level >= LogLevel.Warning);

    public enum Unreadable { Fifo, Folder }

    /// <summary>Made the way each comes about; a FIFO used to hang the start for ever.</summary>
    void Make(Unreadable kind)
    {
        if (kind == Unreadable.Folder)
        {
            Directory.CreateDirectory(PrefsPath);
            return;
        }
        using var mk = Process.Start("mkfifo", PrefsPath);
        mk.WaitForExit();
        // Without the pipe the path would be empty and Open would start a fresh store, so a failed
        // mkfifo must end the test here.
        Assert.Equal(0, mk.ExitCode);
    }

    [Theory]
    [InlineData(Unreadable.Fifo, "is not a regular file")]
    [InlineData(Unreadable.Folder, "could not be read")]
    public async Task A_file_that_cannot_be_read_is_reported_once_and_never_written_over(Unreadable kind, string reason)
    {
        Make(kind);
        // Opening a pipe for reading blocks until something opens it for writing, and nothing here
        // does. Open therefore runs on a pool thread, and the ten-second delay turns a hang into a
        // failed assertion.
        var open = Task.Run(Open);
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the store hung");
        // The task has already finished here; awaiting it gives the runtime or rethrows what Open
        // threw.
        var rt = await open;
        var error = Assert.Single(Problems(rt));
        Assert.Contains(reason, error.Message);
        Assert.Contains(PrefsPath, error.Message);

        rt.Preferences.SetInt("k", 1);
        Assert.False(rt.Preferences.Save());
        // A second refusal must return false again but log nothing new. Shutdown saves too, so the
        // count of two below is taken after three attempts: one entry from the start and one from
        // the first refusal.
        Assert.False(rt.Preferences.Save());
        rt.Shutdown();
        // One more error for the refused save, then quiet; the thing in the store's place is untouched.
        Assert.Equal(2, Problems(rt).Count());
        Assert.Contains("not saved", Problems(rt).Last().Message);
        Assert.Equal(kind == Unreadable.Folder, Directory.Exists(PrefsPath));
        // A refused save must not leave a half-made temporary file either.
        Assert.Empty(m_dir.GetFiles("preferences.json.*.tmp"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_without_read_permission_is_reported_and_never_written_over()
    {
        const string STORED = "{\"version\":1,\"values\":{\"PlayerNameKey\":\"Ada\"}}";
        File.WriteAllText(PrefsPath, STORED);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Permission bits do not hold root back, so under root the same check needs a process with
        // another user id.
        if (Environment.UserName != "root")
        {
            // The owner may still write, so only reading is closed and the refusal below does not
            // come from a lack of write permission.
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserWrite);
            var rt = Open();
            Assert.Contains("could not be read", Assert.Single(Problems(rt)).Message);
            Assert.False(rt.Preferences.Save());
        }
        else
        {
            // Root reads everything: the save loop runs as nobody, for whom the owner's file is closed.
            m_dir.UnixFileMode = (UnixFileMode)0b111_111_111;
            // The folder was opened to everyone above, so the child can create its log there and
            // could also replace files in it.
            var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", PreferenceSaveKillTests.SaverDll(), m_dir.FullName })
                psi.ArgumentList.Add(a);
            using var saver = Process.Start(psi)!;
            string stderr = saver.StandardError.ReadToEnd();
            Assert.True(saver.WaitForExit(30_000), "the saver hung");
            // 1: the save was refused; an unhandled exception would abort the process instead.
            Assert.True(saver.ExitCode == 1, $"exit {saver.ExitCode}: {stderr}");
            // The child's entries were captured in another process, so they are read from the log
            // file it wrote.
            Assert.Contains("could not be read", File.ReadAllText(Path.Combine(m_dir.FullName, EngineOptions.LOG_FILE)));
        }
        Assert.Equal(STORED, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_store_of_a_few_megabytes_that_a_save_wrote_loads_again()
    {
        // Two thousand waiting analytics events take about 1.7 MB; such a store once came back as "corrupt".
        var big = new string('e', 3 << 20);
        // The value is 3 << 20 = 3,145,728 letters, one byte each in UTF-8, so the store file must
        // come out longer than that.
        var rt = Open();
        rt.Preferences.SetString("queue", big);
        // An ordinary save may put the value in the journal; SaveWhole puts it in the store file,
        // whose size is checked next.
        Assert.True(rt.Preferences.SaveWhole());
        Assert.True(new FileInfo(PrefsPath).Length > 3 << 20, "the store file was not written whole");
        var again = Open();
        Assert.Empty(Problems(again));
        Assert.Equal(big, again.Preferences.GetString("queue"));
        Assert.Empty(m_dir.GetFiles("preferences.corrupt-*.json"));
    }

    [Fact]
    public void A_huge_file_is_not_read_whole_but_kept_aside()
    {
        // Sparse: three gigabytes that take no disk, which a whole read would try to hold in memory.
        using (var fs = new FileStream(PrefsPath, FileMode.CreateNew)) fs.SetLength(3L << 30);
        // This counter covers the current thread alone, so Open is called directly here and not
        // through Task.Run. It adds up all allocations, including memory already freed, so reading
        // the file piece by piece into new buffers would show as well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var rt = Open();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, "the store read far more than its cap");
        var error = Assert.Single(Problems(rt));
        Assert.Contains($"larger than {PreferenceStore.MAX_FILE_BYTES / 1024} KiB", error.Message);
        var aside = Assert.Single(m_dir.GetFiles("preferences.corrupt-*.json"));
        // The full length shows that the file was moved aside as it was, not cut down.
        Assert.Equal(3L << 30, aside.Length);
        // With the huge file out of the way the store accepts saves again, unlike the unreadable
        // cases, where they are refused.
        rt.Preferences.SetInt("k", 2);
        Assert.True(rt.Preferences.Save());
        Assert.Equal(2, Open().Preferences.GetInt("k"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"PlayerNameKey\":\"Ada\",\"n\":4}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Makes sure the mark (EF BB BF) really is in the file, as the test would prove nothing
        // without it.
        Assert.Equal(0xEF, File.ReadAllBytes(PrefsPath)[0]);
        var rt = Open();
        Assert.Empty(Problems(rt));
        Assert.Equal("Ada", rt.Preferences.GetString("PlayerNameKey"));
        Assert.Equal(4, rt.Preferences.GetInt("n"));
    }

    [Fact]
    public void Values_of_an_unexpected_kind_are_reported_one_by_one_and_the_rest_kept()
    {
        // The text is valid JSON with six values, and four are of no use to the store: a boolean,
        // a fraction, a number above the int limit of 2,147,483,647, and a null whose key contains
        // a real line break once parsed.
        File.WriteAllText(PrefsPath,
            "{\"version\":1,\"values\":{\"name\":\"Ada\",\"flag\":true,\"ratio\":1.5,\"big\":99999999999,\"n\":3,\"bad\\nkey\":null}}");
        var rt = Open();
        Assert.Equal("Ada", rt.Preferences.GetString("name"));
        Assert.Equal(3, rt.Preferences.GetInt("n"));
        // The stored 1.5 is not an int, so the caller's default comes back, not 1 or 2.
        Assert.Equal(7, rt.Preferences.GetInt("ratio", 7));
        var warnings = Problems(rt).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.All(warnings, w => Assert.Equal(LogLevel.Warning, w.Level));
        foreach (var key in new[] { "flag", "ratio", "big" }) Assert.Contains(warnings, w => w.Message.Contains($"\"{key}\""));
        // A line break in a key from the file cannot start a line of its own in the log.
        Assert.Contains(warnings, w => w.Message.Contains("\"bad\\nkey\"") && !w.Message.Contains('\n'));
        // Odd values do not make the file corrupt, so it is not set aside.
        Assert.Empty(m_dir.GetFiles("preferences.corrupt-*"));

        // Saving keeps the odd values as they were, for whoever wrote them.
        rt.Preferences.SetInt("n", 4);
        Assert.True(rt.Preferences.Save());
        var text = File.ReadAllText(PrefsPath);
        // The input has no space after its colons, so these matches show that the file was
        // rewritten with the odd values carried over.
        Assert.Contains("\"flag\": true", text);
        Assert.Contains("\"ratio\": 1.5", text);
        Assert.Contains("\"big\": 99999999999", text);
        Assert.Equal(4, Open().Preferences.GetInt("n"));
    }

    [Fact]
    public void A_file_from_a_newer_version_is_copied_aside_before_it_is_written_as_ours()
    {
        // The "cloud" part lies outside "values", so the copy is checked against the whole text.
        const string NEWER = "{\"version\":3,\"values\":{\"name\":\"Ada\"},\"cloud\":{\"token\":\"t\"}}";
        File.WriteAllText(PrefsPath, NEWER);
        var rt = Open();
        Assert.Equal("Ada", rt.Preferences.GetString("name"));
        var warning = Assert.Single(Problems(rt));
        Assert.Contains("newer version", warning.Message);
        var copy = Assert.Single(m_dir.GetFiles("preferences.v3-*.json"));
        Assert.Equal(NEWER, File.ReadAllText(copy.FullName));
        // No value was set since the start, yet this save must turn the file into version 1 and
        // leave the copy alone.
        Assert.True(rt.Preferences.Save());
        Assert.Equal(NEWER, File.ReadAllText(copy.FullName));
        Assert.Contains("\"version\": 1", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Temporary_files_of_killed_saves_are_removed_at_start_and_a_live_save_is_left_alone()
    {
        // The process id in the name tells whose save the file belongs to; the GUID keeps two
        // files of one process apart.
        string Temp(int pid) => Path.Combine(m_dir.FullName, $"preferences.json.{pid}.{Guid.NewGuid():N}.tmp");
        // No process has an id this high (the kernel's limit is 2^22).
        var dead = Temp(99_999_999);
        var live = Temp(Environment.ProcessId);
        var oldLive = Temp(Environment.ProcessId);
        var unnamed = Path.Combine(m_dir.FullName, "preferences.json.garbage.tmp");
        foreach (var f in new[] { dead, live, oldLive, unnamed }) File.WriteAllText(f, "{");
        // Same running process as the live file, so only its age of five minutes marks this one as
        // left over.
        File.SetLastWriteTimeUtc(oldLive, DateTime.UtcNow.AddMinutes(-5));
        var rt = Open();
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(oldLive));
        Assert.False(File.Exists(unnamed));
        Assert.True(File.Exists(live));
        Assert.Empty(Problems(rt));
    }
}
