using System.Numerics;
using Raylib_cs;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a directional light with a soft specular glint per facet, a hemisphere
/// ambient, a cool rim on the silhouettes, then emission on top and an alpha for shields and explosions.
/// Owns the material the meshes are drawn through. Needs an open window.
/// </summary>
public sealed class LitShader : IDisposable
{
    // The meshes are mostly faceted and the view is orthographic, so the light's broad terms are worked out once per
    // vertex and the rasterizer (on this machine often the processor) only blends them; the glint and the glow, which
    // curve across a smooth sphere (a planet, a fireball), stay per pixel.
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef MERGED
        // Meshes merged into one buffer in world space carry their surface in every vertex.
        in vec4 vertexTangent;      // tint rgb, opacity
        in vec2 vertexTexCoord;     // emission r, g
        in vec2 vertexTexCoord2;    // emission b
        #endif

        uniform mat4 mvp;
        uniform mat4 matNormal;

        uniform vec3 lightDir;      // where the light travels, world space, unit length
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 rimColor;
        uniform vec3 viewDir;       // from the scene towards the camera, world space, unit length
        #ifndef MERGED
        uniform vec3 baseColor;     // tint, multiplied with the vertex colour
        uniform vec3 emission;      // added after lighting: bolts, flashes, explosions
        uniform float alpha;
        #endif
        uniform float glow;

        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef MERGED
        flat out vec3 fragEmission;
        flat out float fragAlpha;
        #endif

        void main()
        {
        #ifdef MERGED
            vec3 baseColor = vertexTangent.rgb;
            float alpha = vertexTangent.a;
            vec3 emission = vec3(vertexTexCoord, vertexTexCoord2.x);
            fragEmission = emission;
            fragAlpha = alpha;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = n;
            if (glow > 0.5)
            {
                fragColor = vertexColor;
                return;
            }
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky above, darker below: faces turned away from the camera still read as shapes.
            float sky = 0.65 + 0.35 * dot(n, viewDir);
            vec3 albedo = baseColor * vertexColor.rgb;
            float edge = 1.0 - clamp(dot(n, viewDir), 0.0, 1.0);
            float rim = edge * edge * edge;
            vec3 colour = albedo * (ambientColor * sky + lightColor * diffuse) + rimColor * rim + emission;
            fragColor = vec4(colour, alpha * vertexColor.a);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewDir;
        uniform vec3 halfDir;       // halfway between the light's way back and the view, unit length
        uniform float glow;         // 1: the mesh is light added to the picture, hot in the middle, soft at the rim
        #ifdef MERGED
        flat in vec3 fragEmission;
        flat in float fragAlpha;
        #else
        uniform vec3 emission;
        uniform float alpha;
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef MERGED
            vec3 emission = fragEmission;
            float alpha = fragAlpha;
        #endif
            vec3 n = normalize(fragNormal);
            if (glow > 0.5)
            {
                float facing = clamp(abs(dot(n, viewDir)), 0.0, 1.0);
                float body = facing * facing;
                float facing4 = body * body;
                // Twice the front face's light: the back face behind it, which is not drawn, gave as much.
                vec3 hot = 2.0 * (emission * body + vec3(1.0, 0.95, 0.85) * (facing4 * facing4) * 0.55);
                finalColor = vec4(hot, alpha * fragColor.a);
                return;
            }
            float lambert = dot(n, -lightDir);
            // The 40th power by squaring: a software rasterizer's pow is a logarithm and an exponential per pixel.
            float h = max(dot(n, halfDir), 0.0);
            float h2 = h * h;
            float h4 = h2 * h2;
            float h8 = h4 * h4;
            float h16 = h8 * h8;
            float glint = lambert > 0.0 ? (h16 * h16 * h8) * 0.45 : 0.0;
            finalColor = vec4(fragColor.rgb + lightColor * glint, fragColor.a);
        }
        """;

    /// <summary>One compiled program and where its uniforms are.</summary>
    private sealed class Program
    {
        public Program(Shader shader)
        {
            Shader = shader;
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            RimColor = Raylib.GetShaderLocation(shader, "rimColor");
            ViewDir = Raylib.GetShaderLocation(shader, "viewDir");
            BaseColor = Raylib.GetShaderLocation(shader, "baseColor");
            Emission = Raylib.GetShaderLocation(shader, "emission");
            Alpha = Raylib.GetShaderLocation(shader, "alpha");
            Glow = Raylib.GetShaderLocation(shader, "glow");
            HalfDir = Raylib.GetShaderLocation(shader, "halfDir");
        }

        public Shader Shader { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int AmbientColor { get; }
        public int RimColor { get; }
        public int ViewDir { get; }
        public int BaseColor { get; }
        public int Emission { get; }
        public int Alpha { get; }
        public int Glow { get; }
        public int HalfDir { get; }
    }

    private readonly Program _single;
    private readonly Program _merged;

    // What the program was last told, so repeated values cost no driver call.
    private Vector3 _lastBase = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private float _lastAlpha = float.NaN;
    private bool _lastGlow;

    private Material _material;
    private Material _mergedMaterial;
    private bool _disposed;

    /// <summary>Light from the upper left of the screen and a little towards the viewer (world -x, +z, +y).</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, -0.5f));
    public static readonly Vector3 DefaultLightColor = new(1.0f, 0.96f, 0.9f);
    public static readonly Vector3 DefaultAmbientColor = new(0.22f, 0.24f, 0.32f);
    public static readonly Vector3 DefaultRimColor = new(0.18f, 0.26f, 0.42f);
    /// <summary>The top-down camera looks down -y, so the scene sees it along +y.</summary>
    public static readonly Vector3 DefaultViewDirection = new Vector3(0f, 1f, 0f);

    public LitShader()
    {
        _single = new Program(Compile(VertexSource, FragmentSource));
        _merged = new Program(Compile(Variant(VertexSource, "MERGED"), Variant(FragmentSource, "MERGED")));

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _single.Shader;
        _mergedMaterial = Raylib.LoadMaterialDefault();
        _mergedMaterial.Shader = _merged.Shader;

        SetLight(DefaultLightDirection, DefaultLightColor);
        SetAmbient(DefaultAmbientColor);
        SetRim(DefaultRimColor);
        SetViewDirection(DefaultViewDirection);
        SetSurface(Vector3.One, Vector3.Zero, 1f);
        foreach (var program in (ReadOnlySpan<Program>)[_single, _merged])
            if (program.Glow >= 0) Raylib.SetShaderValue(program.Shader, program.Glow, 0f, ShaderUniformDataType.Float);
    }

    private static Shader Compile(string vertex, string fragment)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile; see the console for the driver's message.");
        return shader;
    }

    /// <summary>The source with <paramref name="symbol"/> defined on the line after its version line.</summary>
    public static string Variant(string source, string symbol)
    {
        int lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        return source[..(lineEnd + 1)] + "#define " + symbol + "\n" + source[(lineEnd + 1)..];
    }

    public Shader Shader => _material.Shader;

    /// <summary>The material meshes are drawn through one at a time (this shader, white diffuse map), their surface
    /// set by <see cref="SetSurface"/>.</summary>
    public Material Material => _material;

    /// <summary>The material for meshes merged into one buffer (see <see cref="MergedMeshes"/>): the same light, with
    /// each vertex carrying its own surface.</summary>
    public Material MergedMaterial => _mergedMaterial;

    /// <summary>Sets the directional light; <paramref name="direction"/> is where the light travels, in world space.</summary>
    public void SetLight(Vector3 direction, Vector3 color)
    {
        _towardsLight = -Vector3.Normalize(direction);
        SetBoth(p => p.LightDir, -_towardsLight);
        SetBoth(p => p.LightColor, color);
        SetHalfway();
    }

    // The glint's halfway vector depends only on the light and the view, so it is worked out here, once, instead of
    // at every pixel.
    private Vector3 _towardsLight = -DefaultLightDirection;
    private Vector3 _towardsCamera = DefaultViewDirection;

    private void SetHalfway() => SetBoth(p => p.HalfDir, Vector3.Normalize(_towardsLight + _towardsCamera));

    public void SetAmbient(Vector3 color) => SetBoth(p => p.AmbientColor, color);

    /// <summary>Colour added on the silhouettes; black turns the rim light off.</summary>
    public void SetRim(Vector3 color) => SetBoth(p => p.RimColor, color);

    /// <summary>Unit vector from the scene towards the camera, world space.</summary>
    public void SetViewDirection(Vector3 towardsCamera)
    {
        _towardsCamera = Vector3.Normalize(towardsCamera);
        SetBoth(p => p.ViewDir, _towardsCamera);
        SetHalfway();
    }

    /// <summary>Per-draw look: tint (times the vertex colours), emission added after lighting, and opacity.</summary>
    public void SetSurface(Vector3 baseColor, Vector3 emission, float alpha)
    {
        SetBaseColor(baseColor);
        SetEmission(emission);
        SetAlpha(alpha);
    }

    public void SetBaseColor(Vector3 color)
    {
        if (color == _lastBase) return;
        _lastBase = color;
        Set(_single.Shader, _single.BaseColor, color);
    }

    public void SetEmission(Vector3 color)
    {
        if (color == _lastEmission) return;
        _lastEmission = color;
        Set(_single.Shader, _single.Emission, color);
    }

    public void SetAlpha(float alpha)
    {
        if (alpha == _lastAlpha) return;
        _lastAlpha = alpha;
        if (_single.Alpha >= 0) Raylib.SetShaderValue(_single.Shader, _single.Alpha, alpha, ShaderUniformDataType.Float);
    }

    /// <summary>Switches between lit surfaces and added light (see the fragment shader's <c>glow</c>), for both materials.</summary>
    public void SetGlow(bool on)
    {
        if (on == _lastGlow) return;
        _lastGlow = on;
        foreach (var program in (ReadOnlySpan<Program>)[_single, _merged])
            if (program.Glow >= 0) Raylib.SetShaderValue(program.Shader, program.Glow, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void SetBoth(Func<Program, int> location, Vector3 value)
    {
        Set(_single.Shader, location(_single), value);
        Set(_merged.Shader, location(_merged), value);
    }

    private static void Set(Shader shader, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading a material unloads its shader too.
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMaterial(_mergedMaterial);
        _material = default;
        _mergedMaterial = default;
    }
}
