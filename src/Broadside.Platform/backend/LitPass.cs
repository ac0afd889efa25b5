using System.Numerics;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;

namespace Broadside.Platform.Backend;

/// <summary>
/// One program for lit surfaces with its uniform locations and its material: either opaque, or cutting out
/// what is under half alpha. Opaque surfaces leave the depth test to run before shading, which the software
/// rasteriser does only for programs that never discard. Per-group uniforms are sent only when they change.
/// </summary>
internal sealed unsafe class LitPass
{
    private readonly int _texOffset, _texScale, _sunDir, _sunColor, _ambSky, _ambGround, _fogColor, _fogDensity, _camPos, _lit;
    private Vector2 _lastOffset;
    private Vector2 _lastScale;
    private float _lastLit;
    private GpuMaterial _material;

    private LitPass(Shader shader, int instanceLocation)
    {
        Shader = shader;
        if (instanceLocation >= 0)
        {
            // Instanced draws hand each instance's model matrix to this attribute.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLocation;
        }

        _texOffset = Raylib.GetShaderLocation(shader, "uTexOffset");
        _texScale = Raylib.GetShaderLocation(shader, "uTexScale");
        _sunDir = Raylib.GetShaderLocation(shader, "uSunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "uSunColor");
        _ambSky = Raylib.GetShaderLocation(shader, "uAmbientSky");
        _ambGround = Raylib.GetShaderLocation(shader, "uAmbientGround");
        _fogColor = Raylib.GetShaderLocation(shader, "uFogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "uFogDensity");
        _camPos = Raylib.GetShaderLocation(shader, "uCameraPosition");
        _lit = Raylib.GetShaderLocation(shader, "uLit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Shader Shader { get; }

    public GpuMaterial Material => _material;

    /// <summary>
    /// Compiles the program; null when it does not compile (the library has logged why). With
    /// <paramref name="instanced"/> the vertex stage must take its model matrix per instance.
    /// </summary>
    public static LitPass? Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            return null;
        }

        var instanceLocation = instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform") : -1;
        if (instanced && instanceLocation < 0)
        {
            Raylib.UnloadShader(shader);
            return null;
        }

        return new LitPass(shader, instanceLocation);
    }

    /// <summary>The frame's light, fog and eye; also forgets the last group's uniforms.</summary>
    public void BeginFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 fog, float fogDensity, Vector3 eye)
    {
        Set(_sunDir, sunDir);
        Set(_sunColor, sunColor);
        Set(_ambSky, ambientSky);
        Set(_ambGround, ambientGround);
        Set(_fogColor, fog);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        Set(_camPos, eye);
        _lastOffset = _lastScale = new Vector2(float.NaN);
        _lastLit = float.NaN;
    }

    /// <summary>Readies one group's look: texture placement, light on or off, main colour and texture.</summary>
    public void SetGroup(Vector2 offset, Vector2 scale, bool lit, Color color, Texture2D texture)
    {
        if (offset != _lastOffset)
        {
            Raylib.SetShaderValue(Shader, _texOffset, offset, ShaderUniformDataType.Vec2);
            _lastOffset = offset;
        }

        if (scale != _lastScale)
        {
            Raylib.SetShaderValue(Shader, _texScale, scale, ShaderUniformDataType.Vec2);
            _lastScale = scale;
        }

        var on = lit ? 1f : 0f;
        if (on != _lastLit)
        {
            Raylib.SetShaderValue(Shader, _lit, on, ShaderUniformDataType.Float);
            _lastLit = on;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>Frees the program and the material's map table (textures belong to their owners).</summary>
    public void Unload()
    {
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib.UnloadShader(Shader);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
