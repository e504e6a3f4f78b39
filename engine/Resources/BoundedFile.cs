namespace Spherefront.Engine;

/// <summary>
/// Reads a whole small file that the program did not write itself (content, settings, stored data): a
/// regular file only, and never more than a cap, so a FIFO, a device or a runaway file in its place can
/// neither hang a load nor make it parse megabytes.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null with <paramref name="refusal"/> set. A missing or unreadable file throws as
    /// <see cref="File.ReadAllBytes"/> does (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, out FileRefusal refusal)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        refusal = FileRefusal.None;
        using var fs = NativeFile.OpenRead(path);
        int? type = NativeFile.FileType(fs.SafeFileHandle);
        // As File.ReadAllBytes does: a folder is an unreadable path, not a refused file.
        if (type == NativeFile.MODE_DIRECTORY) throw new UnauthorizedAccessException($"\"{path}\" is a folder.");
        if (type is { } t ? t != NativeFile.MODE_REGULAR_FILE : !fs.CanSeek)
        {
            refusal = FileRefusal.NotRegularFile;
            return null;
        }
        // The length is only a hint (the file may grow while it is read): the cap is enforced on what is read.
        var buffer = new byte[(int)Math.Min(fs.Length, maxBytes) + 1];
        int total = 0, n;
        while ((n = fs.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            if (total > maxBytes)
            {
                refusal = FileRefusal.TooLarge;
                return null;
            }
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The refusal as the end of a sentence that begins with the file's name.</summary>
    public static string Describe(FileRefusal refusal, int maxBytes) => refusal switch
    {
        FileRefusal.NotRegularFile => "is not a regular file",
        FileRefusal.TooLarge => $"is larger than {maxBytes / 1024} KiB",
        _ => "was read",
    };
}
