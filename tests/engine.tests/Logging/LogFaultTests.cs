/*
 * Puts the logger and its file sink into bad conditions and checks that logging neither throws nor
 * loses its format. Each test works in its own temporary folder, which Dispose deletes, and mostly
 * wires a Logger to a FileLogSink by hand; the shutdown test goes through a whole runtime instead.
 * Sinks are usually closed by a using block before the files are read, so the assertions see the
 * finished content. The last test needs no file and captures entries in memory.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Spherefront.Engine.Tests;

/// <summary>The log under faults: full disks, long runs, two processes, hostile text, an exception every step.</summary>
public sealed class LogFaultTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no two tests share
    /// this folder.
    /// </summary>
    readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("sf-log-faults-");

    public void Dispose() => m_dir.Delete(recursive: true);

    /// <summary>
    /// Uses the engine's own file name, so a runtime opened on this folder writes to the same path
    /// as a sink made here.
    /// </summary>
    string LogPath => Path.Combine(m_dir.FullName, EngineOptions.LOG_FILE);

    /// <summary>A disk that is full: every write and the final flush fail.</summary>
    sealed class FullDiskStream : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        /// <summary>
        /// Closing fails too, so the sink has to survive errors on its way out and not only while
        /// writing.
        /// </summary>
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_full_disk_stops_the_file_log_without_an_exception_at_any_step()
    {
        var logger = new Logger();
        var sink = new FileLogSink(new FullDiskStream(), "full.log");
        logger.AddSink(sink);
        logger.Info("first");
        // Logged after the sink has already met a failing write, so a broken sink must keep
        // accepting entries quietly.
        logger.Exception(new InvalidOperationException("x"), "step");
        Assert.True(sink.IsBroken);
        sink.Dispose();
        // The second call checks that disposing again does no harm, even after the first one ran
        // into the stream's exception.
        sink.Dispose();
    }

    [Fact]
    public void Shutdown_on_a_full_disk_finishes_and_saves_what_it_can()
    {
        // /dev/full refuses every write with "no space left", as a full file system does.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        // Created after the link is in place, so the runtime's file log opens the device that
        // refuses writes.
        var rt = TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName });
        rt.Logger.Info("a line the disk cannot take");
        rt.Preferences.SetInt("k", 5);
        rt.Shutdown();
        // The file sink must be gone from the logger once shutdown is over.
        Assert.True(rt.Logger.FindSink<FileLogSink>() == null);
        // A new runtime on the same folder reads the value back from disk, which shows that the
        // failing log did not keep the preferences from being saved.
        Assert.Equal(5, TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName }).Preferences.GetInt("k"));
    }

    [Fact]
    public void The_file_is_capped_and_rotated_keeping_a_few_old_ones()
    {
        const long CAP = 2000;
        var logger = new Logger();
        using (var sink = new FileLogSink(LogPath, CAP))
        {
            logger.AddSink(sink);
            // A line takes over 40 bytes with its time stamp, so 400 of them exceed 16,000 bytes.
            // That is more than four files of 2000 can hold, so the oldest must have been dropped.
            for (int i = 0; i < 400; i++) logger.Info($"line {i} of a long run");
        }
        var files = m_dir.GetFiles("spherefront.log*").Select(f => f.Name).Order().ToList();
        Assert.Equal(["spherefront.log", "spherefront.log.1", "spherefront.log.2", "spherefront.log.3"], files);
        // The cap holds for the rotated files as well, so rotation has to happen before a write
        // would pass the limit, not after it.
        Assert.All(m_dir.GetFiles("spherefront.log*"), f => Assert.True(f.Length <= CAP, $"{f.Name} is {f.Length} bytes"));
        Assert.Contains("line 399 of a long run", File.ReadAllText(LogPath));
        Assert.Contains("line 398 of a long run", File.ReadAllText(LogPath) + File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void A_file_left_full_by_an_earlier_run_is_rotated_at_start()
    {
        File.WriteAllText(LogPath, new string('x', 3000));
        // Opening and closing is enough: the existing 3000 bytes are over the cap of 2000, so
        // rotation happens without any entry being logged.
        using (var sink = new FileLogSink(LogPath, 2000)) { }
        Assert.Equal(3000, new FileInfo(LogPath + ".1").Length);
        // The new file holds little more than the line that marks the start of a run.
        Assert.True(new FileInfo(LogPath).Length < 200);
    }

    [Fact]
    public void Each_line_carries_the_date_and_each_run_starts_with_a_marked_line()
    {
        var logger = new Logger();
        using (var sink = new FileLogSink(LogPath))
        {
            logger.AddSink(sink);
            logger.Warning("dated", "t");
        }
        var lines = File.ReadAllLines(LogPath);
        // The start line carries the UTC offset and the process id; entries have milliseconds
        // instead. Anything that parses the log depends on both shapes.
        Assert.Matches(@"^---- \d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2} [+-]\d{2}:\d{2} process \d+ starts logging ----$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} WARN \[t\] dated$", lines[1]);
    }

    [Fact]
    public void A_second_process_on_the_same_folder_writes_a_log_of_its_own()
    {
        // Another process holds the shared log: the save loop opens a runtime on the folder and keeps running.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(PreferenceSaveKillTests.SaverDll());
        psi.ArgumentList.Add(m_dir.FullName);
        using var other = Process.Start(psi)!;
        try
        {
            // Blocks until the other process reports its first save, by which time it has its
            // runtime open and holds the log. Without this wait the sink below could get the
            // shared file first.
            Assert.StartsWith("saved", other.StandardOutput.ReadLine());
            var logger = new Logger();
            using (var sink = new FileLogSink(LogPath))
            {
                // When the shared file is taken, the sink falls back to a name containing the
                // process id and reports it through Path.
                Assert.Equal(Path.Combine(m_dir.FullName, $"spherefront.{Environment.ProcessId}.log"), sink.Path);
                logger.AddSink(sink);
                logger.Info("mine");
            }
            Assert.DoesNotContain("mine", File.ReadAllText(LogPath));
            Assert.Contains("mine", File.ReadAllText(Path.Combine(m_dir.FullName, $"spherefront.{Environment.ProcessId}.log")));
        }
        finally
        {
            // The other process saves in a loop and does not end by itself. It has to be gone
            // before Dispose deletes the folder it writes to.
            other.Kill();
            other.WaitForExit();
        }
    }

    /// <summary>
    /// The inputs are a line feed, a carriage return with line feed, the Unicode line separator,
    /// and an escape sequence that clears a terminal.
    /// </summary>
    [Theory]
    [InlineData("Tank\n12:00:00.000 ERROR forged line")]
    [InlineData("Tank\r\n12:00:00.000 ERROR forged line")]
    [InlineData("Tank\u2028forged line")]
    [InlineData("Tank\u001b[2Jcleared screen")]
    public void Control_characters_from_outside_text_cannot_forge_lines_or_drive_the_terminal(string unitType)
    {
        var console = new StringWriter();
        var logger = new Logger();
        // Output and errors go to one writer so that a single text covers both. Colours are on, so
        // the sink's own escape sequences are allowed and only the one from the input is searched
        // for.
        logger.AddSink(new ConsoleLogSink(console, console, useColour: true));
        using (var sink = new FileLogSink(LogPath))
        {
            logger.AddSink(sink);
            logger.Warning($"unknown unit type \"{unitType}\"");
            // The text also arrives through an exception message, which is written over several
            // lines and so takes another path than a plain message.
            logger.Exception(new InvalidDataException($"bad type {unitType}"), "loading");
        }
        foreach (var text in new[] { File.ReadAllText(LogPath), console.ToString() })
        {
            var lines = text.Split('\n');
            Assert.DoesNotContain(lines, l => l.StartsWith("12:00:00.000", StringComparison.Ordinal) || l.StartsWith("forged", StringComparison.Ordinal));
            Assert.DoesNotContain("\u001b[2J", text);
            Assert.DoesNotContain('\u2028', text);
            // Every line is an entry (time first) or an indented part of an exception.
            Assert.All(lines.Where(l => l.Length > 0 && !l.StartsWith("----")), l => Assert.Matches(@"^(\d|  )", l));
        }
    }

    [Fact]
    public void An_exception_repeated_every_step_is_logged_in_full_a_few_times_then_only_counted()
    {
        var logger = new Logger();
        var capture = new CaptureLogSink();
        logger.AddSink(capture);
        for (int step = 0; step < 1000; step++)
        {
            // Really thrown, so that the exception has a stack trace. Its message differs at each
            // step, yet the repeats must still be counted together.
            try { throw new ArithmeticException($"non-finite force at step {step}"); }
            catch (ArithmeticException e) { logger.Exception(e, "SMovement"); }
        }
        try { throw new InvalidOperationException("another"); }
        catch (InvalidOperationException e) { logger.Exception(e, "SMovement"); }

        var entries = capture.Entries;
        // The extra one is the InvalidOperationException: a different exception under the same
        // "SMovement" context is still shown in full after 1000 repeats of the other.
        Assert.Equal(Logger.EXCEPTION_STACKS_SHOWN + 1, entries.Count(e => e.Exception != null));
        var counted = entries.Where(e => e.Exception == null).Select(e => Regex.Match(e.Message, @"(\d+) times now").Groups[1].Value).ToList();
        // After the full entries come only short ones, at the 4th, 10th, 100th and 1000th
        // occurrence, so an endless fault adds few lines.
        Assert.Equal(["4", "10", "100", "1000"], counted);
        Assert.Equal("SMovement: InvalidOperationException: another", entries[^1].Message);
    }
}
