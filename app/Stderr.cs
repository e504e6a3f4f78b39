using Spherefront.Engine;

namespace Spherefront.App;

/// <summary>
/// The app's own lines on standard error. They repeat text from outside (an option, a scene name, a file's
/// error), so control characters are shown as escapes: a carriage return or a terminal escape in them could
/// otherwise rewrite the terminal. A line break of the message itself starts an indented line.
/// </summary>
public static class Stderr
{
    public static void Line(string text) => Console.Error.WriteLine(Escape(text));

    public static string Escape(string text) =>
        string.Join(Environment.NewLine + LogText.CONTINUATION, text.Split('\n').Select(LogText.Escape));
}
