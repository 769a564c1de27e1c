namespace CafeClues.Engine.Persistence;

/// <summary>A file read with <see cref="BoundedFile"/> holds more than it may.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, int maxBytes)
        : base($"{Path.GetFileName(path)} is larger than {maxBytes} bytes")
    {
        FilePath = path;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }

    public int MaxBytes { get; }
}
