/*
 * Covers the normal path of logging: how rich text tags are stripped or turned into terminal
 * colours, and what the file, console and capture sinks make of an entry. The markup tests call
 * RichTextMarkup directly, and the sink tests then check that its results arrive in real output.
 * One test goes through the static Log facade, which needs a runtime created first.
 */
namespace Spherefront.Engine.Tests;

public class LogTests
{
    /// <summary>
    /// A tag is removed only when it is known, well formed and paired with its closing tag;
    /// otherwise it stays as literal text. Ordinary angle brackets in a message therefore survive.
    /// </summary>
    [Theory]
    [InlineData("<color=#00B6FF>[Analytics Module] </color>started", "[Analytics Module] started")]
    [InlineData("<b>bold</b> and <color=red>red</color>", "bold and red")]
    [InlineData("<color=#FF000080>alpha</color>", "alpha")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#XYZ>bad hex</color>", "<color=#XYZ>bad hex</color>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("<i>unknown</i>", "<i>unknown</i>")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("closed only</b>", "closed only</b>")]
    [InlineData("<b><color=red>crossed</b></color>", "<b>crossed</b>")] // the colour pairs, the crossing bold does not
    [InlineData("<color=red><b>nested</b></color>", "nested")]
    [InlineData("<color=red>unterminated <color=blue", "<color=red>unterminated <color=blue")]
    public void Stripping_removes_paired_tags_and_leaves_everything_else(string input, string expected)
    {
        Assert.Equal(expected, RichTextMarkup.Strip(input));
    }

    [Fact]
    public void Ansi_rendering_uses_24_bit_colours_and_restores_the_outer_colour()
    {
        var s = RichTextMarkup.ToAnsi("<color=#102030>a<color=red>b</color>c</color><b>d</b>");
        // Hex 10, 20, 30 becomes 16;32;48. Closing the inner red sends the outer colour again,
        // since a terminal keeps no stack of colours; closing the outer one sends 39, the default.
        // Bold is switched by 1 and 22, and a final 0 resets everything.
        Assert.Equal("\u001b[38;2;16;32;48ma\u001b[38;2;255;0;0mb\u001b[38;2;16;32;48mc\u001b[39m\u001b[1md\u001b[22m\u001b[0m", s);
        // Text without a recognized tag is returned unchanged, with no reset added at the end.
        Assert.Equal("<x>plain</x>", RichTextMarkup.ToAnsi("<x>plain</x>"));
    }

    [Fact]
    public void The_file_sink_writes_plain_text_with_level_and_tag()
    {
        var dir = Directory.CreateTempSubdirectory("sf-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "test.log");
            var logger = new Logger();
            // The inner block closes the sink before the file is read, and the finally further
            // down removes the folder even when an assertion fails.
            using (var sink = new FileLogSink(path))
            {
                logger.AddSink(sink);
                logger.Warning("<color=#DB8C83>[User Consent] </color>no answer", "consent");
                logger.Exception(new InvalidOperationException("kaput"), "saving");
            }
            var lines = File.ReadAllText(path);
            // The first bracket is the tag argument and the second belongs to the message, where
            // only the colour markup was removed.
            Assert.Contains("WARN [consent] [User Consent] no answer", lines);
            Assert.DoesNotContain("<color", lines);
            Assert.Contains("EXCEPTION saving: InvalidOperationException: kaput", lines);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Messages_below_the_minimum_level_are_dropped_and_the_facade_uses_the_current_runtime()
    {
        // With Info as the minimum, Debug lies below it and Info itself still passes.
        var rt = TestRuntime.Create(new EngineOptions { MinimumLogLevel = LogLevel.Info });
        Log.Debug("hidden");
        Log.Info("shown", "tag");
        // Requiring exactly one entry also proves that the hidden message was dropped.
        var entry = Assert.Single(Log.Captured);
        Assert.Equal(("shown", "tag", LogLevel.Info), (entry.Message, entry.Tag, entry.Level));
        // The facade's captured entries and the runtime's own capture sink must show the same
        // message.
        Assert.Same(rt.Logger.FindSink<CaptureLogSink>()!.Entries[0].Message, entry.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_console_colours_a_terminal_and_strips_tags_otherwise(bool terminal)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var logger = new Logger();
        // The flag stands in for a real terminal. Info goes to the first writer and errors to the
        // second, so each can be checked separately.
        logger.AddSink(new ConsoleLogSink(output, error, terminal));
        logger.Info("<color=#00B6FF>[Analytics Module] </color>ready");
        logger.Error("<b>bad</b> <color=red>thing</color>");
        var info = output.ToString();
        var err = error.ToString();
        Assert.DoesNotContain("<color", info + err);
        Assert.Contains("ready", info);
        Assert.Contains("thing", err);
        if (terminal)
        {
            // Hex 00B6FF becomes 0;182;255, and the colour ends where the closing tag stood,
            // before "ready".
            Assert.Contains("\u001b[38;2;0;182;255m[Analytics Module] \u001b[39mready", info);
            // The level word gets a colour from the sink itself, apart from any markup in the
            // message.
            Assert.Contains("\u001b[31mERROR\u001b[39m", err);
        }
        else Assert.DoesNotContain("\u001b", info + err);
    }
}
