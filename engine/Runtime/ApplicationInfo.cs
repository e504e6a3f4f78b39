using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// Facts about the running application: its product name and version (from the options, else the entry
/// assembly) and a stable identifier of this device.
/// </summary>
public sealed class ApplicationInfo
{
    public const string DEVICE_ID_FILE = "device-id";

    readonly string? m_dataDirectory;
    string? m_deviceId;

    internal ApplicationInfo(EngineOptions options)
    {
        var entry = Assembly.GetEntryAssembly();
        ProductName = options.ProductName ?? entry?.GetName().Name ?? "Application";
        Version = options.Version ?? EntryVersion(entry);
        m_dataDirectory = options.DataDirectory;
    }

    public string ProductName { get; }
    public string Version { get; }

    /// <summary>
    /// The same text on every run on this machine: a hash of the system's machine id with the product name
    /// (so it names no machine to anyone else), else an identifier made once and kept in the data folder.
    /// </summary>
    public string DeviceUniqueIdentifier => m_deviceId ??= FindDeviceId();

    string FindDeviceId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var id = File.Exists(file) ? ReadId(file) ?? "" : "";
                if (id.Length > 0) return Hash(id);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return KeptId();
    }

    const int MAX_ID_FILE_BYTES = 4096;

    /// <summary>An id file's text; null when it is not a small regular file (a FIFO there must not hang the start).</summary>
    static string? ReadId(string path)
    {
        var bytes = BoundedFile.TryRead(path, MAX_ID_FILE_BYTES, out _);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes).Trim();
    }

    string KeptId()
    {
        if (m_dataDirectory == null) return Guid.NewGuid().ToString("N");
        var path = Path.Combine(m_dataDirectory, DEVICE_ID_FILE);
        try
        {
            if (File.Exists(path))
            {
                var kept = ReadId(path);
                // Something else in the file's place is not written to (it could be a FIFO): this run's id is its own.
                if (kept == null) return Guid.NewGuid().ToString("N");
                if (kept.Length > 0) return kept;
            }
            var made = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(m_dataDirectory);
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Guid.NewGuid().ToString("N");
        }
    }

    string Hash(string machineId)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(ProductName + ":" + machineId));
        return Convert.ToHexString(bytes, 0, 20).ToLowerInvariant();
    }

    static string EntryVersion(Assembly? entry)
    {
        var info = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
