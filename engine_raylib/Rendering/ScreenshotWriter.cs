using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Writes a render texture to a PNG at a full path (raylib's own screenshot drops directories).</summary>
public static class ScreenshotWriter
{
    public static void Save(Texture2D texture, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not write screenshot {full}: cannot create its folder ({e.Message})", e);
        }
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // GL keeps rows bottom-up; PNG wants them top-down, and without alpha.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
