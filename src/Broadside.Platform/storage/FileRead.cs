namespace Broadside.Platform.Storage;

/// <summary>
/// What reading a whole file gave: its bytes; or nothing at all (no such file); or the kind of special file
/// that stands in its place (a FIFO, a device, a socket), never opened for reading; or why it cannot be read.
/// </summary>
public readonly record struct FileRead(byte[]? Bytes, string? SpecialKind, string? Problem)
{
    /// <summary>True when no file is there.</summary>
    public bool Missing => Bytes is null && SpecialKind is null && Problem is null;
}
