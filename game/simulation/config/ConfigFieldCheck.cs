using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Game.Simulation;

/// <summary>
/// Checks every field of a configuration section that carries a <see cref="ValidRangeAttribute"/>: a
/// value outside its range (or a non-finite one) is reported with its path and replaced by the same
/// field of <paramref name="fallback"/>, the shipped section.
/// </summary>
static class ConfigFieldCheck
{
    /// <summary>Repairs <paramref name="section"/> in place (a boxed struct too); false when a fallback was itself bad.</summary>
    public static bool Repair(object section, object fallback, string path, Action<string> report)
    {
        bool sound = true;
        foreach (var field in section.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<ValidRangeAttribute>() is not { } range || field.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            var value = field.GetValue(section);
            var shipped = field.GetValue(fallback);
            string fieldPath = $"{path}.{field.Name}";
            switch (value)
            {
                case float f when !range.Allows(f):
                    report($"{fieldPath} is {Show(f)}; it must be {range}. Using the shipped {Show(shipped)}.");
                    field.SetValue(section, shipped);
                    sound &= shipped is float s && range.Allows(s);
                    break;
                case int i when !range.Allows(i):
                    report($"{fieldPath} is {i}; it must be {range}. Using the shipped {Show(shipped)}.");
                    field.SetValue(section, shipped);
                    sound &= shipped is int s2 && range.Allows(s2);
                    break;
                case MinMaxValue m when !range.Allows(m.min) || !range.Allows(m.max) || m.min > m.max:
                    var fallbackPair = shipped as MinMaxValue ?? new MinMaxValue();
                    report($"{fieldPath} is {Show(m.min)}–{Show(m.max)}; both ends must be {range}, min not above max. Using the shipped {Show(fallbackPair.min)}–{Show(fallbackPair.max)}.");
                    field.SetValue(section, new MinMaxValue(fallbackPair.min, fallbackPair.max));
                    break;
            }
        }
        return sound;
    }

    static string Show(object? value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "nothing",
    };
}
