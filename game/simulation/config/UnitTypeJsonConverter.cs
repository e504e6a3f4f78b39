using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Simulation;

/// <summary>Reads a unit type by name (any case) or number; unknown ones are noted and read as an undefined value so the loader can report and drop them.</summary>
sealed class UnitTypeJsonConverter : JsonConverter<UnitType>
{
    public const UnitType UNKNOWN = (UnitType)(-1);

    public List<string> Unknown { get; } = new();

    public override UnitType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
        {
            if (Enum.IsDefined((UnitType)number))
            {
                return (UnitType)number;
            }
            Unknown.Add(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return UNKNOWN;
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            string text = reader.GetString() ?? "";
            // Names only: "1" as a string would otherwise parse as a number.
            if (!text.All(char.IsAsciiDigit) && Enum.TryParse(text, ignoreCase: true, out UnitType type) && Enum.IsDefined(type))
            {
                return type;
            }
            Unknown.Add(text);
            return UNKNOWN;
        }
        throw new JsonException($"A unit type must be a name or a number, not {reader.TokenType}.");
    }

    public override void Write(Utf8JsonWriter writer, UnitType value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
