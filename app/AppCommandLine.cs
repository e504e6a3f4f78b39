using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Spherefront.App;

/// <summary>
/// The app's root command: parses with System.CommandLine, turns its errors into the app's one-line
/// messages (with typo suggestions from the option names) and renders the generated --help.
/// </summary>
public static class AppCommandLine
{
    const string DESCRIPTION = "Spherefront: a small real-time strategy game on a globe.";

    static readonly RootCommand s_root = Build();
    // Response files (@file) would turn a screenshot or data path starting with @ into other flags.
    static readonly ParserConfiguration s_config = new() { ResponseFileTokenReplacer = null };

    public static readonly HelpOption HELP = s_root.Options.OfType<HelpOption>().Single();

    static RootCommand Build()
    {
        var root = new RootCommand(DESCRIPTION);
        // The game has no version flag or parse directives; a stray word is an error, not a directive.
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        root.Directives.Clear();
        foreach (var flag in AppFlags.ALL) root.Options.Add(flag);
        return root;
    }

    public static string HelpText()
    {
        var output = new StringWriter();
        s_root.Parse(["--help"], s_config).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>Parses and throws <see cref="OptionsException"/> for the first thing wrong; with --help nothing else is checked.</summary>
    public static ParseResult ParseChecked(IReadOnlyList<string> args)
    {
        RefuseValuesOnSwitches(args);
        var result = s_root.Parse(args, s_config);
        if (result.GetResult(HELP) != null) return result;
        foreach (var option in s_root.Options)
        {
            if (result.GetResult(option) is { IdentifierTokenCount: > 1 })
                throw new OptionsException($"{option.Name} is given more than once");
        }
        if (result.UnmatchedTokens.Count > 0) throw new OptionsException(Unmatched(result.UnmatchedTokens[0]));
        if (result.Errors.Count > 0) throw new OptionsException(Message(result.Errors[0]));
        return result;
    }

    /// <summary>The parser would read "--headless=yes" as the flag plus a stray word; say what is meant.</summary>
    static void RefuseValuesOnSwitches(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (arg == "--") break;
            int split = arg.IndexOfAny(['=', ':']);
            if (!arg.StartsWith("--", StringComparison.Ordinal) || split < 0) continue;
            string name = arg[..split];
            if (s_root.Options.Any(o => o.Arity.MaximumNumberOfValues == 0 && (o.Name == name || o.Aliases.Contains(name))))
                throw new OptionsException($"{name} takes no value");
        }
    }

    static string Message(ParseError error)
    {
        var option = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        // The library's own wording for a flag given without its value.
        if (option != null && option.Tokens.Count == 0) return $"{option.Option.Name} needs a value";
        return error.Message.TrimEnd('.');
    }

    static string Unmatched(string token)
    {
        if (!token.StartsWith('-')) return $"unexpected argument \"{token}\"";
        var suggestions = Suggestions(token);
        return suggestions.Count == 0
            ? $"unknown option {token}"
            : $"unknown option {token} (did you mean {string.Join(" or ", suggestions)}?)";
    }

    static List<string> Suggestions(string token) =>
        OptionSuggestions.For(token, s_root.Options.Where(o => !o.Hidden).SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith("--", StringComparison.Ordinal)));
}
