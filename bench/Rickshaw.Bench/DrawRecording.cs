using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Bench;

/// <summary>
/// The raylib calls of one frame, as <see cref="RecordingGfx"/> wrote them down, with copies of the
/// data sent to the GPU. Made once and reused: <see cref="Open"/> empties it but keeps its room.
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

    /// <summary>How many unloads the drawing had seen when it was opened: a replay after more may name what is gone.</summary>
    public int UnloadsAtOpen { get; private set; }

    /// <summary>Empties it for a new frame.</summary>
    public void Open(int unloads)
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
        UnloadsAtOpen = unloads;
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
