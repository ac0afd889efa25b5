using System.Globalization;

namespace Broadside.Platform.Backend;

/// <summary>
/// GLSL 330 sources. The attribute and matrix names are the ones the window library binds by itself
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor; mvp, matModel, matNormal, colDiffuse, texture0).
/// </summary>
internal static class Shaders
{
    /// <summary>Lit surfaces: texture × main colour × vertex colour, a sun and hemisphere ambient (per vertex), exp² fog (per pixel); alpha under 0.5 is cut out.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uTexOffset;
        uniform vec2 uTexScale;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uTexScale + uTexOffset;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // The light is a sun and a sky over ground, so it hangs on the normal alone: worked out per vertex it
            // is the same over a flat-shaded face as per pixel, and the rasteriser's per-pixel work stays small.
            float sun = max(dot(n, -uSunDirection), 0.0);
            fragLight = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5) + uSunColor * sun;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit surfaces' vertex stage for instanced draws: each instance brings its model matrix as the
    /// instanceTransform attribute and mvp is view × projection. Normals go through the inverse transpose of
    /// a rotation-and-scale matrix, which is the matrix with each column divided by its squared length.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uTexOffset;
        uniform vec2 uTexScale;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uTexScale + uTexOffset;
            mat3 m = mat3(instanceTransform);
            vec3 s = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s));
            // The light is a sun and a sky over ground, so it hangs on the normal alone: worked out per vertex it
            // is the same over a flat-shaded face as per pixel, and the rasteriser's per-pixel work stays small.
            float sun = max(dot(n, -uSunDirection), 0.0);
            fragLight = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5) + uSunColor * sun;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        uniform vec3 uCameraPosition;
        uniform float uLit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // Surfaces are opaque; texels under half alpha are cut out (emblems, foliage).
            if (base.a < 0.5) discard;
            vec3 lit = base.rgb * fragLight;
            vec3 rgb = mix(base.rgb, lit, uLit);
            float d = length(fragPosition - uCameraPosition) * uFogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(uFogColor, rgb, visible), base.a);
        }
        """;

    /// <summary>
    /// Lit surfaces that can never fall under half alpha: the same shading without the cut-out, so the depth
    /// test can run before the shading.
    /// </summary>
    public static readonly string LitOpaqueFragment = string.Join('\n', LitFragment.Split('\n').Where(line => !line.Contains("discard", StringComparison.Ordinal)));

    /// <summary>
    /// The lit stages for meshes uploaded flat (each face's normal and colour on its last vertex, see
    /// <see cref="MeshCorners"/>): light and colour are taken from that vertex across the face instead of
    /// interpolated, so faces can share their other corners; fog and texture coordinates still interpolate.
    /// </summary>
    public static readonly string FlatLitVertex = Flat(LitVertex);

    /// <summary>The instanced lit vertex stage with light and colour taken from each face's last vertex.</summary>
    public static readonly string FlatLitInstancedVertex = Flat(LitInstancedVertex);

    /// <summary>The cut-out lit fragment stage reading light and colour as they come from a face's last vertex.</summary>
    public static readonly string FlatLitFragment = Flat(LitFragment);

    /// <summary>The opaque lit fragment stage reading light and colour as they come from a face's last vertex.</summary>
    public static readonly string FlatLitOpaqueFragment = Flat(LitOpaqueFragment);

    /// <summary>
    /// The water's vertex stage (instanced, as <see cref="LitInstancedVertex"/>): the sea is level and white, so its
    /// light and vertex colour are the same all over a triangle and go to the pixels as one tint, and the pixels get
    /// the way from the eye instead of their position; the same picture as the lit surfaces' with fewer values to
    /// interpolate over the screen's largest surface.
    /// </summary>
    public const string SeaInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uTexOffset;
        uniform vec2 uTexScale;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec3 uCameraPosition;
        uniform float uLit;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragView;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragView = world.xyz - uCameraPosition;
            fragTexCoord = vertexTexCoord * uTexScale + uTexOffset;
            mat3 m = mat3(instanceTransform);
            vec3 s = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s));
            float sun = max(dot(n, -uSunDirection), 0.0);
            vec3 light = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5) + uSunColor * sun;
            fragTint = vec4(vertexColor.rgb * mix(vec3(1.0), light, uLit), vertexColor.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The water's pixels: texture × main colour × tint, in the same exp² fog as the lit surfaces, worked out from
    /// the squared distance (no square root).
    /// </summary>
    public const string SeaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragView;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            float visible = exp(-dot(fragView, fragView) * (uFogDensity * uFogDensity));
            finalColor = vec4(mix(uFogColor, base.rgb, visible), base.a);
        }
        """;

    /// <summary>The sky dome: a gradient by height with a sun glow, drawn around the eye after the opaque scene.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition;
            // Pinned just inside the far plane: drawn after the scene, the depth test leaves only open sky to shade.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uFogColor;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 sky = mix(uHorizon, uZenith, pow(up, 0.55));
            sky = mix(uFogColor, sky, smoothstep(-0.02, 0.08, d.y));
            float s = max(dot(d, -uSunDirection), 0.0);
            sky += uSunColor * (pow(s, 900.0) * 1.2 + pow(s, 24.0) * 0.18);
            finalColor = vec4(sky, 1.0);
        }
        """;

    /// <summary>
    /// Billboards: premultiplied vertex colour masked by a soft disc, faded by the same fog. The disc is worked
    /// out from the billboard's own coordinates (-1 to 1 across it) rather than read from a texture: the same
    /// smooth edge for a few arithmetic steps, cheaper per pixel than a filtered read on the software rasteriser.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float uFogDensity;
        uniform vec3 uCameraPosition;
        uniform vec3 uFogColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // A billboard spans a few metres, so its fog is worked out at its corners, and as a billboard's colour
            // is the same at every corner the fogged colour is too: the pixels only scale it by the disc's mask
            // (the same as fogging each masked pixel), so the per-pixel work where a wake's overdraw is paid stays
            // a mask and a blend.
            float d = length(vertexPosition - uCameraPosition) * uFogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            fragColor = vec4(vertexColor.rgb * visible + uFogColor * vertexColor.a * (1.0 - visible), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A lit stage with its light and colour passed between the stages without interpolation.</summary>
    internal static string Flat(string stage)
    {
        var lines = stage.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimStart();
            var passed = line.StartsWith("in ", StringComparison.Ordinal) || line.StartsWith("out ", StringComparison.Ordinal);
            if (passed && (line.EndsWith(" fragLight;", StringComparison.Ordinal) || line.EndsWith(" fragColor;", StringComparison.Ordinal)))
            {
                lines[i] = lines[i][..^line.Length] + "flat " + line;
            }
        }

        return string.Join('\n', lines);
    }

    /// <summary>A billboard's pixel whose premultiplied colour stays under this in every channel is not blended.</summary>
    public const float ParticleCutoff = 0.002f;

    public static readonly string ParticleFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord), 0.0, 1.0);
            vec4 c = fragColor * (a * a * (3.0 - 2.0 * a));
            // The disc's clear corners and a particle's faded edge add nothing to the picture: skip their blend.
            if (max(max(c.r, c.g), max(c.b, c.a)) < {{ParticleCutoff.ToString("R", CultureInfo.InvariantCulture)}})
            {
                discard;
            }

            finalColor = c;
        }
        """;
}
