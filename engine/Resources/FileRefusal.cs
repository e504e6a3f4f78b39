namespace Spherefront.Engine;

/// <summary>Why <see cref="BoundedFile.TryRead"/> would not read a file.</summary>
public enum FileRefusal
{
    None,
    NotRegularFile,
    TooLarge,
}
