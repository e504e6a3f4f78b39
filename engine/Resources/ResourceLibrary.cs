using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// Data assets by resource path ("Folder/Name", no extension): the file Name.json under Folder in the first
/// root that has it. Roots are searched in the order they were added. A path that could leave a root
/// (rooted, "..", ".", empty parts, back slashes) is refused.
/// </summary>
public sealed class ResourceLibrary
{
    public const string EXTENSION = ".json";
    /// <summary>Settings assets are a few KiB; anything near this is not one.</summary>
    public const int MAX_FILE_BYTES = 256 * 1024;
    static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

    readonly List<string> m_roots = new();

    public IReadOnlyList<string> Roots => m_roots;

    /// <summary>Adds a folder to search; a folder already listed is not added twice.</summary>
    public void AddRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var full = Path.GetFullPath(directory);
        if (!m_roots.Contains(full)) m_roots.Add(full);
    }

    /// <summary>The file that holds the asset, or null when no root has it. Throws for a path that is not a resource path.</summary>
    public string? Resolve(string resourcePath)
    {
        var relative = ToRelativeFile(resourcePath);
        foreach (var root in m_roots)
        {
            var candidate = Path.Combine(root, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The asset's text. False with a reason naming the path when it is missing or unreadable; the reason of a
    /// missing asset lists the roots searched.
    /// </summary>
    public bool TryLoadText(string resourcePath, out string text, out string? file, out string? error)
    {
        text = "";
        error = null;
        file = null;
        try
        {
            file = Resolve(resourcePath);
        }
        catch (ArgumentException ex)
        {
            error = ex.Message;
            return false;
        }
        if (file == null)
        {
            var searched = m_roots.Count == 0 ? "no resource folder is set" : "searched " + string.Join(", ", m_roots);
            error = $"The resource \"{resourcePath}\" was not found ({searched}).";
            return false;
        }
        try
        {
            var bytes = BoundedFile.TryRead(file, MAX_FILE_BYTES, out var refusal);
            if (bytes == null)
            {
                error = $"The resource \"{resourcePath}\" ({file}) {BoundedFile.Describe(refusal, MAX_FILE_BYTES)}; it is not loaded.";
                return false;
            }
            // Editors on some systems start UTF-8 files with a byte-order mark; it is not part of the text.
            var span = bytes.AsSpan();
            if (span.StartsWith(s_utf8Bom)) span = span[s_utf8Bom.Length..];
            text = Encoding.UTF8.GetString(span);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"The resource \"{resourcePath}\" ({file}) could not be read: {ex.Message}";
            return false;
        }
    }

    static string ToRelativeFile(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains('\\') || Path.IsPathRooted(resourcePath))
            throw new ArgumentException($"\"{resourcePath}\" is not a resource path (Folder/Name).", nameof(resourcePath));
        var parts = resourcePath.Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == "..")
                throw new ArgumentException($"\"{resourcePath}\" is not a resource path (Folder/Name).", nameof(resourcePath));
        }
        return Path.Combine(parts) + EXTENSION;
    }
}
