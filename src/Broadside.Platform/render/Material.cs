using System.Numerics;
using Broadside.Platform.Log;

namespace Broadside.Platform.Render;

/// <summary>
/// How a surface is drawn: a main colour that tints the mesh's vertex colours, an optional main texture with
/// an offset and a scale, and whether the scene's light falls on it. Renderers share a material by default;
/// see <see cref="Renderer.Material"/> for the per-object copy. Properties are also addressed by name
/// (<see cref="MainTextureProperty"/>, <see cref="MainColorProperty"/>); an unknown name is logged once and ignored.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main texture property, for offsets and scales.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The name of the main colour property.</summary>
    public const string MainColorProperty = "_MainColor";

    private HashSet<string>? _reportedNames;

    /// <summary>A material of that name and main colour (white by default).</summary>
    public Material(string name, ColorF? color = null)
    {
        Name = name;
        Color = color ?? ColorF.White;
    }

    /// <summary>A copy of <paramref name="source"/> with every property, the log included.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Lit = source.Lit;
        Log = source.Log;
    }

    /// <summary>A name for logs; copies keep it.</summary>
    public string Name { get; set; }

    /// <summary>The main colour; multiplies the texture and the vertex colours. Surfaces are opaque: where the product's alpha is under one half, nothing is drawn.</summary>
    public ColorF Color { get; set; }

    /// <summary>The main texture, or null for plain vertex colours.</summary>
    public TextureData? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates after scaling (in texture widths).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Multiplies the texture coordinates (repeats per unit).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>False draws the colours as they are, with no light or shade (fog still applies).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Where unknown property names are reported; renderers fill it in when they take the material.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>Sets the offset of a texture property; only <see cref="MainTextureProperty"/> exists.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (IsMainTexture(property))
        {
            MainTextureOffset = offset;
        }
    }

    /// <summary>The offset of a texture property; zero for an unknown name.</summary>
    public Vector2 GetTextureOffset(string property) => IsMainTexture(property) ? MainTextureOffset : Vector2.Zero;

    /// <summary>Sets the scale of a texture property; only <see cref="MainTextureProperty"/> exists.</summary>
    public void SetTextureScale(string property, Vector2 scale)
    {
        if (IsMainTexture(property))
        {
            MainTextureScale = scale;
        }
    }

    /// <summary>The scale of a texture property; one for an unknown name.</summary>
    public Vector2 GetTextureScale(string property) => IsMainTexture(property) ? MainTextureScale : Vector2.One;

    /// <summary>Sets a colour property; only <see cref="MainColorProperty"/> exists.</summary>
    public void SetColor(string property, ColorF color)
    {
        if (Known(property, MainColorProperty))
        {
            Color = color;
        }
    }

    /// <summary>A colour property; white for an unknown name.</summary>
    public ColorF GetColor(string property) => Known(property, MainColorProperty) ? Color : ColorF.White;

    /// <inheritdoc/>
    public override string ToString() => Name;

    private bool IsMainTexture(string property) => Known(property, MainTextureProperty);

    private bool Known(string property, string expected)
    {
        if (string.Equals(property, expected, StringComparison.Ordinal))
        {
            return true;
        }

        // Reported once per name, so a per-frame caller does not flood the log.
        _reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedNames.Add(property ?? string.Empty))
        {
            Log?.Warn($"material '{Name}': no property '{property}' (known: {MainTextureProperty}, {MainColorProperty}); ignored");
        }

        return false;
    }
}
