using Raylib_cs;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// A shader for 2D shapes of plain colour: raylib draws them by sampling its 1 × 1 white texture at every pixel, and
/// on a software rasterizer that fetch is most of what a large filled rectangle (a dimmed page, a card) costs. The
/// picture is the same: white times the shape's colour is the shape's colour. Needs an open window; where the shader
/// does not compile, shapes are drawn the usual way.
/// </summary>
public sealed class FlatShapes : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _shader;
    private bool _on;

    public FlatShapes()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) _shader = shader;
    }

    /// <summary>Whether shapes drawn now go through the flat shader.</summary>
    public bool IsOn => _on;

    /// <summary>Draws the shapes from here on flat; textured drawing (text) must wait for <see cref="End"/>. Switching
    /// draws what the 2D batch holds, so callers switch only between runs of shapes and runs of text.</summary>
    public void Begin()
    {
        if (_on || _shader.Id == 0) return;
        _on = true;
        Raylib.BeginShaderMode(_shader);
    }

    /// <summary>Back to raylib's own shader, for text and textures.</summary>
    public void End()
    {
        if (!_on) return;
        _on = false;
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        End();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
