using System.Text.Json;

namespace Spherefront.Services;

/// <summary>
/// A client's inspectable record: every call it receives, one JSON line each, {"call": NAME, "time": Unix ms, ...}.
/// Safe from any thread (the file serialises its appends).
/// </summary>
public sealed class ServiceCallFile
{
    readonly NdjsonFile m_file;

    public ServiceCallFile(string path) => m_file = new NdjsonFile(path);

    public string Path => m_file.Path;

    public void Write(string call, Action<Utf8JsonWriter>? members = null) =>
        m_file.Append(w =>
        {
            w.WriteStartObject();
            w.WriteString("call", call);
            w.WriteNumber("time", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            members?.Invoke(w);
            w.WriteEndObject();
        });

    public IEnumerable<string> ReadLines() => m_file.ReadLines();
}
