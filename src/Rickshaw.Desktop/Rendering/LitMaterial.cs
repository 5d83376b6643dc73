using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The one material every mesh is drawn with: vertex colour times the material colour, lit by a
/// sun and a sky-and-ground ambient, fading into the camera's background with distance. GLSL 330
/// runs on Mesa's software renderer as well as on real cards.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec4 base = color * colDiffuse;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * sun);
            float distanceFog = length(viewPosition - worldPosition) * fogDensity;
            float fog = 1.0 - exp(-distanceFog * distanceFog);
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    private readonly int _viewPosition, _fogColor, _fogDensity;
    private Material _material;

    public LitMaterial()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunDirection"), SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunColor"), new Vector3(0.78f, 0.74f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "skyAmbient"), new Vector3(0.50f, 0.54f, 0.60f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "groundAmbient"), new Vector3(0.34f, 0.31f, 0.28f), ShaderUniformDataType.Vec3);
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Set once per camera: where it looks from and the colour distance fades to.</summary>
    public void SetView(Vector3 eye, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void Draw(Mesh mesh, Color color, Matrix4x4 raylibTransform)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, _material, raylibTransform);
    }

    public void Dispose()
    {
        // The default material owns its maps; the shader is ours and goes with it.
        Raylib.UnloadMaterial(_material);
    }
}
