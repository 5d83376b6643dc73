using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The raylib calls a frame draws with. Every drawer is handed one by whoever owns the frame: the
/// window hands in <see cref="LiveGfx"/>, which passes them straight on; a benchmark may hand in
/// one that also writes them down, to replay a stretch of real game frames as a bare loop of the
/// same calls.
/// </summary>
internal unsafe interface IGfx
{
    void BeginDrawing();
    void ClearBackground(Color color);
    void BeginTextureMode(RenderTexture2D target);
    void EndTextureMode();
    void BeginMode3D(Camera3D camera);
    void EndMode3D();
    void BeginScissorMode(int x, int y, int width, int height);
    void EndScissorMode();
    void SetClipPlanes(float near, float far);
    void Scalef(float x, float y, float z);
    void SetCullFace(int face);
    void DrawRenderBatchActive();
    void ColorBlend(bool on);

    /// <summary>Whether what is drawn writes the depth buffer (see-through parts do not, so one
    /// soft shadow's clear rim never hides another lying under it).</summary>
    void DepthMask(bool on);

    void BackfaceCulling(bool on);

    /// <summary>Two triangles, a-b-c and a-c-d, in immediate mode: one quad of a ribbon.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color);

    void SetShaderValue(Shader shader, int location, Vector3 value);
    void SetShaderValue(Shader shader, int location, float value);

    /// <summary>Draws the mesh with the material's albedo set to <paramref name="color"/> first.</summary>
    void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 transform);

    /// <summary>Sends the first <paramref name="bytes"/> of <paramref name="data"/> to one of the mesh's buffers.</summary>
    void UpdateMeshBuffer(Mesh mesh, int buffer, void* data, int bytes);

    void UnloadMesh(Mesh mesh);
    void UnloadRenderTexture(RenderTexture2D target);

    /// <summary>A rectangle shading from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom.</summary>
    void DrawRectangleGradientV(Rectangle rect, Color top, Color bottom);

    void DrawRectangleRec(Rectangle rect, Color color);
    void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color);
    void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thickness, Color color);
    void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color color);
    void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color);
    void DrawCircleV(Vector2 center, float radius, Color color);
    void DrawRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawLineEx(Vector2 start, Vector2 end, float thickness, Color color);
    void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle destination, Color tint);
}

/// <summary>The game's own drawing: each call passed straight on to raylib.</summary>
internal sealed unsafe class LiveGfx : IGfx
{
    public void BeginDrawing() => Raylib.BeginDrawing();
    public void ClearBackground(Color color) => Raylib.ClearBackground(color);
    public void BeginTextureMode(RenderTexture2D target) => Raylib.BeginTextureMode(target);
    public void EndTextureMode() => Raylib.EndTextureMode();
    public void BeginMode3D(Camera3D camera) => Raylib.BeginMode3D(camera);
    public void EndMode3D() => Raylib.EndMode3D();
    public void BeginScissorMode(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);
    public void EndScissorMode() => Raylib.EndScissorMode();
    public void SetClipPlanes(float near, float far) => Rlgl.SetClipPlanes(near, far);
    public void Scalef(float x, float y, float z) => Rlgl.Scalef(x, y, z);
    public void SetCullFace(int face) => Rlgl.SetCullFace(face);
    public void DrawRenderBatchActive() => Rlgl.DrawRenderBatchActive();

    public void ColorBlend(bool on)
    {
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    public void BackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    public void SetShaderValue(Shader shader, int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void SetShaderValue(Shader shader, int location, float value) =>
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);

    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 transform)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, material, transform);
    }

    public void UpdateMeshBuffer(Mesh mesh, int buffer, void* data, int bytes) => Raylib.UpdateMeshBuffer(mesh, buffer, data, bytes, 0);
    public void UnloadMesh(Mesh mesh) => Raylib.UnloadMesh(mesh);
    public void UnloadRenderTexture(RenderTexture2D target) => Raylib.UnloadRenderTexture(target);

    public void DrawRectangleGradientV(Rectangle rect, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, top, bottom);

    public void DrawRectangleRec(Rectangle rect, Color color) => Raylib.DrawRectangleRec(rect, color);

    public void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color) =>
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);

    public void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thickness, Color color) =>
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);

    public void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color color) =>
        Raylib.DrawTextEx(font, text, position, size, spacing, color);

    public void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color) =>
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);

    public void DrawCircleV(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, color);

    public void DrawRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color color) =>
        Raylib.DrawRing(center, inner, outer, startAngle, endAngle, segments, color);

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, color);
    public void DrawLineEx(Vector2 start, Vector2 end, float thickness, Color color) => Raylib.DrawLineEx(start, end, thickness, color);

    public void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle destination, Color tint) =>
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, tint);
}
