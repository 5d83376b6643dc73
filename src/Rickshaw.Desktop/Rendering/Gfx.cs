using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The raylib calls a frame draws with, passed straight on. While a <see cref="DrawRecording"/>
/// is open they are also written down, so the frame benchmark can replay a stretch of real game
/// frames as a bare loop of the same calls, with no engine, layout or scene behind them, and see
/// what the game costs beyond its drawing.
/// </summary>
internal static unsafe class Gfx
{
    /// <summary>Where the calls are written down, or null while nothing records (the game's own case).</summary>
    public static DrawRecording? Recording { get; set; }

    /// <summary>Bumped whenever a mesh or render texture is let go: a recording made before then
    /// may name something that is gone.</summary>
    public static int Unloads { get; private set; }

    public static void BeginDrawing()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginDrawing });
        Raylib.BeginDrawing();
    }

    public static void ClearBackground(Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.ClearBackground, Color = color });
        Raylib.ClearBackground(color);
    }

    public static void BeginTextureMode(RenderTexture2D target)
    {
        if (Recording is { } recording) recording.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginTextureMode, Slot = recording.Keep(target) });
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndTextureMode });
        Raylib.EndTextureMode();
    }

    public static void BeginMode3D(Camera3D camera)
    {
        if (Recording is { } recording) recording.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginMode3D, Slot = recording.Keep(camera) });
        Raylib.BeginMode3D(camera);
    }

    public static void EndMode3D()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndMode3D });
        Raylib.EndMode3D();
    }

    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginScissorMode, A = new Vector4(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissorMode()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndScissorMode });
        Raylib.EndScissorMode();
    }

    public static void SetClipPlanes(float near, float far)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.SetClipPlanes, A = new Vector4(near, far, 0, 0) });
        Rlgl.SetClipPlanes(near, far);
    }

    public static void Scalef(float x, float y, float z)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Scalef, A = new Vector4(x, y, z, 0) });
        Rlgl.Scalef(x, y, z);
    }

    public static void SetCullFace(int face)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.SetCullFace, Int = face });
        Rlgl.SetCullFace(face);
    }

    public static void DrawRenderBatchActive()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.DrawRenderBatchActive });
        Rlgl.DrawRenderBatchActive();
    }

    public static void ColorBlend(bool on)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.ColorBlend, Int = on ? 1 : 0 });
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Whether what is drawn writes the depth buffer (see-through parts do not, so one
    /// soft shadow's clear rim never hides another lying under it).</summary>
    public static void DepthMask(bool on)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.DepthMask, Int = on ? 1 : 0 });
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    public static void BackfaceCulling(bool on)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BackfaceCulling, Int = on ? 1 : 0 });
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Two triangles, a-b-c and a-c-d, in immediate mode: one quad of a ribbon.</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.Quad, Color = color,
            Matrix = new Matrix4x4(a.X, a.Y, a.Z, b.X, b.Y, b.Z, c.X, c.Y, c.Z, d.X, d.Y, d.Z, 0, 0, 0, 0),
        });
        QuadNow(a, b, c, d, color);
    }

    private static void QuadNow(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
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

    public static void SetShaderValue(Shader shader, int location, Vector3 value)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.ShaderVec3, Slot = recording.Keep(shader), Int = location, A = new Vector4(value, 0),
            });
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    public static void SetShaderValue(Shader shader, int location, float value)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.ShaderFloat, Slot = recording.Keep(shader), Int = location, A = new Vector4(value, 0, 0, 0),
            });
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>Draws the mesh with the material's albedo set to <paramref name="color"/> first.</summary>
    public static void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 transform)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.DrawMesh, Slot = recording.Keep(mesh), Int = recording.Keep(material), Color = color, Matrix = transform,
            });
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>Sends the first <paramref name="bytes"/> of <paramref name="data"/> to one of the mesh's buffers.</summary>
    public static void UpdateMeshBuffer(Mesh mesh, int buffer, void* data, int bytes)
    {
        Recording?.Upload(mesh, buffer, (nint)data, bytes);
        Raylib.UpdateMeshBuffer(mesh, buffer, data, bytes, 0);
    }

    public static void UnloadMesh(Mesh mesh)
    {
        Unloads++;
        Raylib.UnloadMesh(mesh);
    }

    public static void UnloadRenderTexture(RenderTexture2D target)
    {
        Unloads++;
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>A rectangle shading from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom.</summary>
    public static void DrawRectangleGradientV(Rectangle rect, Color top, Color bottom)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.GradientRectangle, A = Of(rect), Color = top, B = new Vector4(bottom.R, bottom.G, bottom.B, bottom.A) });
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, top, bottom);
    }

    public static void DrawRectangleRec(Rectangle rect, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Rectangle, A = Of(rect), Color = color });
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.RoundedRectangle, A = Of(rect), B = new Vector4(roundness, 0, 0, 0), Int = segments, Color = color,
        });
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thickness, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.RoundedRectangleLines, A = Of(rect), B = new Vector4(roundness, thickness, 0, 0), Int = segments, Color = color,
        });
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
    }

    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.Text, Slot = recording.Keep(font), Text = text, A = new Vector4(position, size, spacing), Color = color,
            });
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    public static void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.CircleSector, A = new Vector4(center, radius, 0), B = new Vector4(startAngle, endAngle, 0, 0), Int = segments, Color = color,
        });
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
    }

    public static void DrawCircleV(Vector2 center, float radius, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Circle, A = new Vector4(center, radius, 0), Color = color });
        Raylib.DrawCircleV(center, radius, color);
    }

    public static void DrawRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.Ring, A = new Vector4(center, inner, outer), B = new Vector4(startAngle, endAngle, 0, 0), Int = segments, Color = color,
        });
        Raylib.DrawRing(center, inner, outer, startAngle, endAngle, segments, color);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Triangle, A = new Vector4(a, b.X, b.Y), B = new Vector4(c, 0, 0), Color = color });
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void DrawLineEx(Vector2 start, Vector2 end, float thickness, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Line, A = new Vector4(start, end.X, end.Y), B = new Vector4(thickness, 0, 0, 0), Color = color });
        Raylib.DrawLineEx(start, end, thickness, color);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle destination, Color tint)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.Texture, Slot = recording.Keep(texture), A = Of(source), B = Of(destination), Color = tint,
            });
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, tint);
    }

    private static Vector4 Of(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
    private static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Makes the recorded calls again, in order, and nothing else.</summary>
    public static void Replay(DrawRecording recording)
    {
        var commands = CollectionsMarshal.AsSpan(recording.Commands);
        foreach (ref readonly var c in commands)
        {
            switch (c.Op)
            {
                case DrawRecording.Op.BeginDrawing: Raylib.BeginDrawing(); break;
                case DrawRecording.Op.ClearBackground: Raylib.ClearBackground(c.Color); break;
                case DrawRecording.Op.BeginTextureMode: Raylib.BeginTextureMode(recording.Targets[c.Slot]); break;
                case DrawRecording.Op.EndTextureMode: Raylib.EndTextureMode(); break;
                case DrawRecording.Op.BeginMode3D: Raylib.BeginMode3D(recording.Cameras[c.Slot]); break;
                case DrawRecording.Op.EndMode3D: Raylib.EndMode3D(); break;
                case DrawRecording.Op.BeginScissorMode: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W); break;
                case DrawRecording.Op.EndScissorMode: Raylib.EndScissorMode(); break;
                case DrawRecording.Op.SetClipPlanes: Rlgl.SetClipPlanes(c.A.X, c.A.Y); break;
                case DrawRecording.Op.Scalef: Rlgl.Scalef(c.A.X, c.A.Y, c.A.Z); break;
                case DrawRecording.Op.SetCullFace: Rlgl.SetCullFace(c.Int); break;
                case DrawRecording.Op.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
                case DrawRecording.Op.ColorBlend:
                    if (c.Int != 0) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                    break;
                case DrawRecording.Op.DepthMask:
                    if (c.Int != 0) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                case DrawRecording.Op.GradientRectangle:
                    Raylib.DrawRectangleGradientV((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W, c.Color,
                        new Color((byte)c.B.X, (byte)c.B.Y, (byte)c.B.Z, (byte)c.B.W));
                    break;
                case DrawRecording.Op.BackfaceCulling:
                    if (c.Int != 0) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                case DrawRecording.Op.Quad:
                    var m = c.Matrix;
                    QuadNow(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M14, m.M21, m.M22),
                        new Vector3(m.M23, m.M24, m.M31), new Vector3(m.M32, m.M33, m.M34), c.Color);
                    break;
                case DrawRecording.Op.ShaderVec3:
                    Raylib.SetShaderValue(recording.Shaders[c.Slot], c.Int, new Vector3(c.A.X, c.A.Y, c.A.Z), ShaderUniformDataType.Vec3);
                    break;
                case DrawRecording.Op.ShaderFloat:
                    Raylib.SetShaderValue(recording.Shaders[c.Slot], c.Int, c.A.X, ShaderUniformDataType.Float);
                    break;
                case DrawRecording.Op.DrawMesh:
                    var material = recording.Materials[c.Int];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                    Raylib.DrawMesh(recording.Meshes[c.Slot], material, c.Matrix);
                    break;
                case DrawRecording.Op.Upload:
                    fixed (byte* data = recording.Uploads[c.Slot].Data)
                        Raylib.UpdateMeshBuffer(recording.Meshes[c.Int], (int)c.A.X, data, (int)c.A.Y, 0);
                    break;
                case DrawRecording.Op.Rectangle: Raylib.DrawRectangleRec(Rect(c.A), c.Color); break;
                case DrawRecording.Op.RoundedRectangle: Raylib.DrawRectangleRounded(Rect(c.A), c.B.X, c.Int, c.Color); break;
                case DrawRecording.Op.RoundedRectangleLines: Raylib.DrawRectangleRoundedLinesEx(Rect(c.A), c.B.X, c.Int, c.B.Y, c.Color); break;
                case DrawRecording.Op.Text:
                    Raylib.DrawTextEx(recording.Fonts[c.Slot], c.Text!, new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.Color);
                    break;
                case DrawRecording.Op.CircleSector: Raylib.DrawCircleSector(new Vector2(c.A.X, c.A.Y), c.A.Z, c.B.X, c.B.Y, c.Int, c.Color); break;
                case DrawRecording.Op.Circle: Raylib.DrawCircleV(new Vector2(c.A.X, c.A.Y), c.A.Z, c.Color); break;
                case DrawRecording.Op.Ring: Raylib.DrawRing(new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.B.X, c.B.Y, c.Int, c.Color); break;
                case DrawRecording.Op.Triangle:
                    Raylib.DrawTriangle(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), new Vector2(c.B.X, c.B.Y), c.Color);
                    break;
                case DrawRecording.Op.Line: Raylib.DrawLineEx(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), c.B.X, c.Color); break;
                case DrawRecording.Op.Texture:
                    Raylib.DrawTexturePro(recording.Textures[c.Slot], Rect(c.A), Rect(c.B), Vector2.Zero, 0, c.Color);
                    break;
            }
        }
    }
}

/// <summary>
/// The raylib calls of one frame, as <see cref="Gfx"/> wrote them down, with copies of the data
/// sent to the GPU. Made once and reused: <see cref="Open"/> empties it but keeps its room.
/// </summary>
internal sealed class DrawRecording
{
    internal enum Op : byte
    {
        BeginDrawing, ClearBackground, BeginTextureMode, EndTextureMode, BeginMode3D, EndMode3D,
        BeginScissorMode, EndScissorMode, SetClipPlanes, Scalef, SetCullFace, DrawRenderBatchActive,
        ColorBlend, BackfaceCulling, Quad, ShaderVec3, ShaderFloat, DrawMesh, Upload,
        Rectangle, RoundedRectangle, RoundedRectangleLines, Text, CircleSector, Circle, Ring, Triangle, Line, Texture,
        DepthMask, GradientRectangle,
    }

    internal struct Command
    {
        public Op Op;
        public Color Color;
        public int Int;
        public int Slot;
        public Vector4 A, B;
        public Matrix4x4 Matrix;
        public string? Text;
    }

    /// <summary>A buffer's bytes as they were sent; copied from where they lay once the frame is shown.</summary>
    internal sealed class UploadData
    {
        public byte[] Data = [];
        public nint Source;
        public int Bytes;
    }

    private int _uploadsUsed;

    public List<Command> Commands { get; } = new();
    public List<Mesh> Meshes { get; } = new();
    public List<Material> Materials { get; } = new();
    public List<Shader> Shaders { get; } = new();
    public List<Font> Fonts { get; } = new();
    public List<Texture2D> Textures { get; } = new();
    public List<RenderTexture2D> Targets { get; } = new();
    public List<Camera3D> Cameras { get; } = new();
    public List<UploadData> Uploads { get; } = new();

    /// <summary><see cref="Gfx.Unloads"/> when it was opened: a replay after more unloads may name what is gone.</summary>
    public int UnloadsAtOpen { get; private set; }

    public bool StillDrawable => Gfx.Unloads == UnloadsAtOpen;

    /// <summary>Empties it for a new frame.</summary>
    public void Open()
    {
        Commands.Clear();
        Meshes.Clear();
        Materials.Clear();
        Shaders.Clear();
        Fonts.Clear();
        Textures.Clear();
        Targets.Clear();
        Cameras.Clear();
        _uploadsUsed = 0;
        UnloadsAtOpen = Gfx.Unloads;
    }

    internal void Add(in Command command) => Commands.Add(command);

    internal int Keep(Mesh mesh) => Append(Meshes, mesh);
    internal int Keep(Material material) => Append(Materials, material);
    internal int Keep(Shader shader) => Append(Shaders, shader);
    internal int Keep(Font font) => Append(Fonts, font);
    internal int Keep(Texture2D texture) => Append(Textures, texture);
    internal int Keep(RenderTexture2D target) => Append(Targets, target);
    internal int Keep(Camera3D camera) => Append(Cameras, camera);

    private static int Append<T>(List<T> list, T item)
    {
        list.Add(item);
        return list.Count - 1;
    }

    internal void Upload(Mesh mesh, int buffer, nint source, int bytes)
    {
        if (_uploadsUsed == Uploads.Count) Uploads.Add(new UploadData());
        var upload = Uploads[_uploadsUsed];
        upload.Source = source;
        upload.Bytes = bytes;
        Add(new Command { Op = Op.Upload, Slot = _uploadsUsed, Int = Keep(mesh), A = new Vector4(buffer, bytes, 0, 0) });
        _uploadsUsed++;
    }

    /// <summary>Copies the uploaded bytes out of the buffers they were sent from. Called once the
    /// frame is shown and before the next one fills those buffers again, so copying is not part
    /// of the frame's time.</summary>
    public unsafe void Seal()
    {
        for (var i = 0; i < _uploadsUsed; i++)
        {
            var upload = Uploads[i];
            if (upload.Data.Length < upload.Bytes) upload.Data = new byte[upload.Bytes + upload.Bytes / 4];
            new ReadOnlySpan<byte>((void*)upload.Source, upload.Bytes).CopyTo(upload.Data);
        }
    }
}
