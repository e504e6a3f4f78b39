using System.Text.Json;

namespace Game.Simulation;

/// <summary>
/// Finds keys given twice in one JSON object, by path ("general.playerHealth", "units.units[1].health"):
/// the reader keeps the last silently, which hides an edit made to the first.
/// </summary>
internal static class JsonDuplicateKeys
{
    sealed class Frame(string path, bool isObject)
    {
        public string Path { get; } = path;
        public HashSet<string>? Keys { get; } = isObject ? new(StringComparer.Ordinal) : null;
        public int Index { get; set; }
    }

    /// <summary>The paths of repeated keys; a text that is not valid JSON yields what was found before the fault.</summary>
    public static List<string> Find(ReadOnlySpan<byte> utf8)
    {
        var found = new List<string>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new Stack<Frame>();
        string? property = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        stack.Push(new Frame(ChildPath(stack, property), reader.TokenType == JsonTokenType.StartObject));
                        property = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        NextElement(stack);
                        break;
                    case JsonTokenType.PropertyName:
                        property = reader.GetString() ?? "";
                        if (stack.Peek().Keys is { } keys && !keys.Add(property)) found.Add(ChildPath(stack, property));
                        break;
                    default:
                        property = null;
                        NextElement(stack);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The loader reports the fault itself, with its line.
        }
        return found;
    }

    static string ChildPath(Stack<Frame> stack, string? property)
    {
        if (stack.Count == 0) return "";
        var parent = stack.Peek();
        if (parent.Keys == null) return $"{parent.Path}[{parent.Index}]";
        return parent.Path.Length == 0 ? property ?? "" : $"{parent.Path}.{property}";
    }

    static void NextElement(Stack<Frame> stack)
    {
        if (stack.Count > 0 && stack.Peek().Keys == null) stack.Peek().Index++;
    }
}
