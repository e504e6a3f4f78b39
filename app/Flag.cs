using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Spherefront.App;

/// <summary>
/// Builds the app's options on System.CommandLine with the app's own one-line messages: a value
/// parser throws <see cref="OptionsException"/> and the message becomes the parse error as it stands.
/// </summary>
public static class Flag
{
    /// <summary>An on/off flag that takes no value.</summary>
    public static Option<bool> Switch(string name, string help) =>
        new(name) { Description = help, Arity = ArgumentArity.Zero };

    /// <summary>A flag with one value, turned into <typeparamref name="T"/> by <paramref name="parse"/>.</summary>
    public static Option<T> Value<T>(string name, string argument, string help, Func<string, T> parse) => new(name)
    {
        Description = help,
        HelpName = argument,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            string value = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            try
            {
                // The parser takes the next word whatever it is; a flag there means the value was left out.
                if (value.StartsWith("--", StringComparison.Ordinal)) throw new OptionsException($"{name} needs a value");
                return parse(value);
            }
            catch (OptionsException e)
            {
                result.AddError(e.Message);
                return default!;
            }
        },
    };

    public static Option<string?> Text(string name, string argument, string help) =>
        Value<string?>(name, argument, help, v => NonEmpty(name, v));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int?> Int(string name, string argument, string help, int min = int.MinValue, int max = int.MaxValue) =>
        Value<int?>(name, argument, help, v => ParseInt(name, v, min, max));

    public static Option<double?> Positive(string name, string argument, string help) =>
        Value<double?>(name, argument, help, v => ParsePositive(name, v));

    public static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"{name} needs a value") : value;

    public static int ParseInt(string name, string value, int min, int max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            // Digits too long for any 64-bit number are still a whole number, only a huge one.
            string digits = value.TrimStart('+', '-');
            bool whole = digits.Length > 0 && digits.All(char.IsAsciiDigit) && value.LastIndexOfAny(['+', '-']) <= 0;
            throw new OptionsException(whole
                ? $"{name} is out of range: it must be from {min} to {max}, not {value}"
                : $"{name} needs a whole number, not \"{value}\"");
        }
        if (n < min && min != int.MinValue) throw new OptionsException($"{name} must be at least {min}, not {n}");
        if (n < min || n > max) throw new OptionsException($"{name} is out of range: it must be from {min} to {max}, not {n}");
        return (int)n;
    }

    public static double ParsePositive(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d <= 0)
            throw new OptionsException($"{name} needs a positive number, not \"{value}\"");
        return d;
    }
}
