using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The one material every mesh is drawn with: vertex colour times the material colour, lit by a
/// warm sun and a cooler sky-and-ground ambient, fading into the camera's background with distance. GLSL 330
/// runs on Mesa's software renderer as well as on real cards.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    // Lighting is worked out per vertex: the parts are low-poly with flat faces, so per-pixel
    // lighting would look the same and cost the software rasteriser several times more. Fog must
    // be per pixel (a ground quad's corners are all far away), but it fades by depth along the
    // view, which interpolates exactly, so the pixel's share is one multiply-add and a mix.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform float fogScale;
        uniform float fogOffset;
        out vec4 color;
        out float fog;
        void main()
        {
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = vertexColor * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            color = vec4(base.rgb * (ambient + sunColor * sun), base.a);
            fog = dot(worldPosition - viewPosition, viewForward) * fogScale - fogOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 color;
        in float fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float f = clamp(fog, 0.0, 1.0);
            finalColor = vec4(mix(color.rgb, fogColor, f * f), color.a);
        }
        """;

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    private readonly int _viewPosition, _viewForward, _fogColor, _fogScale, _fogOffset;
    private readonly IGfx _gfx;
    private Material _material;

    public LitMaterial(IGfx gfx)
    {
        _gfx = gfx;
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunDirection"), SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunColor"), new Vector3(0.86f, 0.76f, 0.60f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "skyAmbient"), new Vector3(0.44f, 0.52f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "groundAmbient"), new Vector3(0.36f, 0.32f, 0.28f), ShaderUniformDataType.Vec3);
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _viewForward = Raylib.GetShaderLocation(Shader, "viewForward");
        _fogScale = Raylib.GetShaderLocation(Shader, "fogScale");
        _fogOffset = Raylib.GetShaderLocation(Shader, "fogOffset");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Set once per camera: where it looks from, and the colour things fade into between
    /// <paramref name="fogStart"/> and <paramref name="fogEnd"/> along the view (no fog when the end is not past the start).</summary>
    public void SetView(Vector3 eye, Vector3 forward, Vector3 fogColor, float fogStart, float fogEnd)
    {
        var scale = fogEnd > fogStart ? 1f / (fogEnd - fogStart) : 0f;
        _gfx.SetShaderValue(Shader, _viewPosition, eye);
        _gfx.SetShaderValue(Shader, _viewForward, forward);
        _gfx.SetShaderValue(Shader, _fogColor, fogColor);
        _gfx.SetShaderValue(Shader, _fogScale, scale);
        _gfx.SetShaderValue(Shader, _fogOffset, fogStart * scale);
    }

    /// <summary>What was drawn with it since the figures were last cleared.</summary>
    public DrawFigures Figures;

    public void Draw(Mesh mesh, Color color, Matrix4x4 raylibTransform)
    {
        Figures.DrawCalls++;
        Figures.Triangles += mesh.TriangleCount;
        Figures.Vertices += mesh.VertexCount;
        _gfx.DrawMesh(mesh, _material, color, raylibTransform);
    }

    public void Dispose()
    {
        // The default material owns its maps; the shader is ours and goes with it.
        Raylib.UnloadMaterial(_material);
    }
}
