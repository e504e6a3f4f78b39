/*
 * Runs Program.Main inside the test process and captures what it writes to standard error.
 * Console.Error is shared by the whole process, so the old writer is put back in a finally block
 * and the collection is kept from running in parallel.
 */
using Spherefront.App;

namespace Spherefront.EndToEnd.Tests;

/// <summary>The app's own standard-error lines repeat text from outside; they must not carry terminal controls.</summary>
[Collection(nameof(ConsoleCapture))]
public class StderrTests
{
    [Fact]
    public void An_unknown_option_is_repeated_with_its_control_characters_escaped()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            Assert.Equal(Program.EXIT_USAGE, Program.Main(["--bogus\r\u001b[2Jforged"]));
        }
        finally
        {
            Console.SetError(error);
        }
        // The message's own line ending consists of control characters, so it is trimmed before
        // the check that none remain.
        string text = captured.ToString().TrimEnd();
        Assert.Contains(@"--bogus\r\u001b[2Jforged", text);
        Assert.DoesNotContain(text, c => char.IsControl(c));
    }

    [Fact]
    public void A_line_break_of_the_message_starts_an_indented_line() =>
        Assert.Equal("first" + Environment.NewLine + "    second \\u001b", Stderr.Escape("first\nsecond \u001b"));
}

[CollectionDefinition(nameof(ConsoleCapture), DisableParallelization = true)]
public sealed class ConsoleCapture;
