namespace Rickshaw.Desktop.Rendering;

/// <summary>What one frame's 3D views cost the renderer: mesh draw calls, the triangles and
/// vertices they drew, and the vertex and index bytes sent to the GPU for the moving parts. On a
/// software renderer the main thread transforms every vertex drawn, so these are the geometry's
/// share of the frame.</summary>
public struct DrawFigures
{
    /// <summary>A vertex as the meshes hold it: position and normal (three floats each) and a colour.</summary>
    public const int VertexBytes = 3 * 4 + 3 * 4 + 4;

    public int DrawCalls;
    public int Triangles;
    public int Vertices;
    public int UploadedBytes;

    /// <summary>The vertex data the draws read.</summary>
    public readonly long VertexBytesDrawn => (long)Vertices * VertexBytes;
}
