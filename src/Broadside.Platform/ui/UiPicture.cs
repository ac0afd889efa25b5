namespace Broadside.Platform.Ui;

/// <summary>
/// A picture for <see cref="UiImage.Picture"/>: RGBA pixels given by the game's procedural art or a picture file.
/// The GPU copy is made on first draw in the window; headless nothing is uploaded.
/// </summary>
public sealed class UiPicture : IDisposable
{
    private UiPicture(string name, int width, int height, byte[]? rgba, string? file)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        File = file;
    }

    /// <summary>A name for log lines.</summary>
    public string Name { get; }

    /// <summary>Width in pixels (0 for a file until it is loaded).</summary>
    public int Width { get; internal set; }

    /// <summary>Height in pixels (0 for a file until it is loaded).</summary>
    public int Height { get; internal set; }

    internal byte[]? Rgba { get; }

    internal string? File { get; }

    // Set by the drawer, which keeps the GPU copy: whether loading was tried (a failure is logged once).
    internal bool UploadTried;

    // Set by the drawer with the GPU copy: the renderer that frees it.
    internal IUiRenderer? Uploader;

    /// <summary>A picture from tightly packed RGBA bytes (width*height*4), top row first.</summary>
    public static UiPicture FromRgba(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"picture '{name}': {rgba.Length} bytes do not cover {width}x{height} RGBA pixels");
        }

        return new UiPicture(name, width, height, rgba, null);
    }

    /// <summary>A picture read from a PNG (or other raylib-readable) file when first drawn.</summary>
    public static UiPicture FromFile(string path) => new(Path.GetFileName(path), 0, 0, null, path);

    /// <summary>Frees the GPU copy, if one was made while the window is open.</summary>
    public void Dispose()
    {
        Uploader?.Unload(this);
        UploadTried = false;
    }
}
