/*
 * Gives the game one drawing interface that does two jobs: most calls are packed into a command
 * while a recording is attached, and each call is forwarded to the live drawer either way. Record
 * empties a recording and attaches it, and it stays attached until the caller sets Recording back
 * to null; Replay then walks the commands in order and unpacks them into the same live calls. The
 * recording methods and Replay's switch share an unwritten layout of which field holds which
 * argument, so a change to one needs the matching change in the other. Letting go of a mesh or
 * render texture is counted, not recorded, and StillDrawable compares that count before a replay.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Desktop.Rendering;

namespace Rickshaw.Bench;

/// <summary>
/// The game's drawing, passed on to raylib as it is, and written down while a
/// <see cref="DrawRecording"/> is open, so the floor benchmark can replay a stretch of real game
/// frames as a bare loop of the same calls, with no engine, layout or scene behind them, and see
/// what the game costs beyond its drawing.
/// </summary>
internal sealed unsafe class RecordingGfx : IGfx
{
    /// <summary>
    /// Replay calls this same instance directly and not the methods of this class, so a replay adds
    /// nothing to a recording that happens to be attached.
    /// </summary>
    private readonly LiveGfx _live = new();

    /// <summary>Where the calls are written down, or null between recorded frames.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Bumped whenever a mesh or render texture is let go: a recording made before then
    /// may name something that is gone.</summary>
    public int Unloads { get; private set; }

    public void BeginDrawing()
    {
        // With no recording attached, the ?. skips its argument as well, so no command is even
        // built and the call costs one null check more than the live one.
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginDrawing });
        _live.BeginDrawing();
    }

    public void ClearBackground(Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.ClearBackground, Color = color });
        _live.ClearBackground(color);
    }

    public void BeginTextureMode(RenderTexture2D target)
    {
        // Resources go into lists of the recording, and the command carries only the index Keep
        // returns, which Replay looks up in Targets. The recording is needed twice here, once to
        // keep the target and once to add the command, hence the pattern in place of ?.
        if (Recording is { } recording) recording.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginTextureMode, Slot = recording.Keep(target) });
        _live.BeginTextureMode(target);
    }

    public void EndTextureMode()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndTextureMode });
        _live.EndTextureMode();
    }

    public void BeginMode3D(Camera3D camera)
    {
        // Slot indexes Cameras here and Targets in BeginTextureMode: the Op alone tells Replay
        // which list an index belongs to.
        if (Recording is { } recording) recording.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginMode3D, Slot = recording.Keep(camera) });
        _live.BeginMode3D(camera);
    }

    public void EndMode3D()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndMode3D });
        _live.EndMode3D();
    }

    public void BeginScissorMode(int x, int y, int width, int height)
    {
        // The whole numbers travel as floats and are cast back in Replay. A float holds whole
        // numbers exactly up to 16,777,216, so a width of 1280 comes back as 1280.
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BeginScissorMode, A = new Vector4(x, y, width, height) });
        _live.BeginScissorMode(x, y, width, height);
    }

    public void EndScissorMode()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.EndScissorMode });
        _live.EndScissorMode();
    }

    public void SetClipPlanes(float near, float far)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.SetClipPlanes, A = new Vector4(near, far, 0, 0) });
        _live.SetClipPlanes(near, far);
    }

    public void Scalef(float x, float y, float z)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Scalef, A = new Vector4(x, y, z, 0) });
        _live.Scalef(x, y, z);
    }

    public void SetCullFace(int face)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.SetCullFace, Int = face });
        _live.SetCullFace(face);
    }

    public void DrawRenderBatchActive()
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.DrawRenderBatchActive });
        _live.DrawRenderBatchActive();
    }

    public void ColorBlend(bool on)
    {
        // Switches are stored as 1 or 0 in Int, and Replay tests for anything but 0.
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.ColorBlend, Int = on ? 1 : 0 });
        _live.ColorBlend(on);
    }

    public void DepthMask(bool on)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.DepthMask, Int = on ? 1 : 0 });
        _live.DepthMask(on);
    }

    public void BackfaceCulling(bool on)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.BackfaceCulling, Int = on ? 1 : 0 });
        _live.BackfaceCulling(on);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The matrix is only storage for twelve coordinates here, not a transform. They fill its
        // first three rows in reading order, and as a row holds four numbers the corners straddle
        // rows: a is M11 to M13, b is M14, M21 and M22, c is M23, M24 and M31, d is M32 to M34.
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.Quad, Color = color,
            Matrix = new Matrix4x4(a.X, a.Y, a.Z, b.X, b.Y, b.Z, c.X, c.Y, c.Z, d.X, d.Y, d.Z, 0, 0, 0, 0),
        });
        _live.Quad(a, b, c, d, color);
    }

    public void SetShaderValue(Shader shader, int location, Vector3 value)
    {
        // Slot is the shader and Int the uniform's location. The value is stored with the command,
        // so a replay sets the recorded value again at the same point between the draws, whatever
        // the game has set since.
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.ShaderVec3, Slot = recording.Keep(shader), Int = location, A = new Vector4(value, 0),
            });
        _live.SetShaderValue(shader, location, value);
    }

    public void SetShaderValue(Shader shader, int location, float value)
    {
        // A single float has an Op of its own so that Replay picks this overload again; only A.X
        // means anything.
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.ShaderFloat, Slot = recording.Keep(shader), Int = location, A = new Vector4(value, 0, 0, 0),
            });
        _live.SetShaderValue(shader, location, value);
    }

    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 transform)
    {
        // Two resources are named here, so Int, a plain number in most commands, holds the
        // material's index while Slot holds the mesh's.
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.DrawMesh, Slot = recording.Keep(mesh), Int = recording.Keep(material), Color = color, Matrix = transform,
            });
        _live.DrawMesh(mesh, material, color, transform);
    }

    public void UpdateMeshBuffer(Mesh mesh, int buffer, void* data, int bytes)
    {
        // Replay takes the bytes from the recording's own Uploads and not from this pointer, so
        // the caller's memory need only last for this call.
        Recording?.Upload(mesh, buffer, (nint)data, bytes);
        _live.UpdateMeshBuffer(mesh, buffer, data, bytes);
    }

    public void UnloadMesh(Mesh mesh)
    {
        // Counted even with no recording attached, since a finished recording may still name this
        // mesh. The count doesn't tell which mesh went: a recording opened at 5 stops being
        // drawable once the count is 6, even if it never used it. The unload itself is not written
        // down, as a replay runs the same commands repeatedly and would free the mesh under them.
        Unloads++;
        _live.UnloadMesh(mesh);
    }

    public void UnloadRenderTexture(RenderTexture2D target)
    {
        Unloads++;
        _live.UnloadRenderTexture(target);
    }

    public void DrawRectangleGradientV(Rectangle rect, Color top, Color bottom)
    {
        // A command has one Color, so the bottom colour goes into B channel by channel; 0 to 255
        // fits a float exactly and is cast back to bytes in Replay.
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.GradientRectangle, A = Of(rect), Color = top, B = new Vector4(bottom.R, bottom.G, bottom.B, bottom.A) });
        _live.DrawRectangleGradientV(rect, top, bottom);
    }

    public void DrawRectangleRec(Rectangle rect, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Rectangle, A = Of(rect), Color = color });
        _live.DrawRectangleRec(rect, color);
    }

    public void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.RoundedRectangle, A = Of(rect), B = new Vector4(roundness, 0, 0, 0), Int = segments, Color = color,
        });
        _live.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thickness, Color color)
    {
        // Thickness comes after segments in the call but sits beside roundness in B, so Replay
        // passes B.X, Int, B.Y in that order.
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.RoundedRectangleLines, A = Of(rect), B = new Vector4(roundness, thickness, 0, 0), Int = segments, Color = color,
        });
        _live.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
    }

    public void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        // Keeping the reference to the text is enough, as strings can't change. A is filled by
        // position (X, Y), size (Z) and spacing (W).
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.Text, Slot = recording.Keep(font), Text = text, A = new Vector4(position, size, spacing), Color = color,
            });
        _live.DrawTextEx(font, text, position, size, spacing, color);
    }

    public void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.CircleSector, A = new Vector4(center, radius, 0), B = new Vector4(startAngle, endAngle, 0, 0), Int = segments, Color = color,
        });
        _live.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
    }

    public void DrawCircleV(Vector2 center, float radius, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Circle, A = new Vector4(center, radius, 0), Color = color });
        _live.DrawCircleV(center, radius, color);
    }

    public void DrawRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        // Unlike the circle sector, which leaves A.W at 0, a ring needs all of A: centre, inner
        // radius, outer radius. The angles go to B.
        Recording?.Add(new DrawRecording.Command
        {
            Op = DrawRecording.Op.Ring, A = new Vector4(center, inner, outer), B = new Vector4(startAngle, endAngle, 0, 0), Int = segments, Color = color,
        });
        _live.DrawRing(center, inner, outer, startAngle, endAngle, segments, color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The three corners run on from A into B: a in A.X and A.Y, b in A.Z and A.W, c in B.X and
        // B.Y. Their order must survive, because raylib expects the corners counter-clockwise and
        // swapping two would turn the triangle's face away.
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Triangle, A = new Vector4(a, b.X, b.Y), B = new Vector4(c, 0, 0), Color = color });
        _live.DrawTriangle(a, b, c, color);
    }

    public void DrawLineEx(Vector2 start, Vector2 end, float thickness, Color color)
    {
        Recording?.Add(new DrawRecording.Command { Op = DrawRecording.Op.Line, A = new Vector4(start, end.X, end.Y), B = new Vector4(thickness, 0, 0, 0), Color = color });
        _live.DrawLineEx(start, end, thickness, color);
    }

    public void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle destination, Color tint)
    {
        if (Recording is { } recording)
            recording.Add(new DrawRecording.Command
            {
                Op = DrawRecording.Op.Texture, Slot = recording.Keep(texture), A = Of(source), B = Of(destination), Color = tint,
            });
        _live.DrawTexturePro(texture, source, destination, tint);
    }

    /// <summary>
    /// Rect undoes this, field for field; the two must keep the same order or replayed rectangles
    /// change shape.
    /// </summary>
    private static Vector4 Of(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
    private static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Whether nothing the recording names has been let go since it was opened.</summary>
    public bool StillDrawable(DrawRecording recording) => Unloads == recording.UnloadsAtOpen;

    /// <summary>Empties <paramref name="recording"/> and writes the calls from here on into it.</summary>
    public void Record(DrawRecording recording)
    {
        // The count handed over becomes the mark StillDrawable compares with, so only unloads from
        // here on make the recording stale.
        recording.Open(Unloads);
        Recording = recording;
    }

    /// <summary>Makes the recorded calls again, in order, and nothing else: straight to raylib,
    /// written down nowhere.</summary>
    public void Replay(DrawRecording recording)
    {
        // The span looks straight into the list's array and the loop reads each command in place,
        // which keeps the replay's own cost out of the timing. The list must not grow meanwhile,
        // and it doesn't, since the live calls never reach the recording.
        var commands = CollectionsMarshal.AsSpan(recording.Commands);
        foreach (ref readonly var c in commands)
        {
            // There is no default case: an Op without a case here is passed over silently, so a
            // newly recorded call needs its own.
            switch (c.Op)
            {
                case DrawRecording.Op.BeginDrawing: _live.BeginDrawing(); break;
                case DrawRecording.Op.ClearBackground: _live.ClearBackground(c.Color); break;
                case DrawRecording.Op.BeginTextureMode: _live.BeginTextureMode(recording.Targets[c.Slot]); break;
                case DrawRecording.Op.EndTextureMode: _live.EndTextureMode(); break;
                case DrawRecording.Op.BeginMode3D: _live.BeginMode3D(recording.Cameras[c.Slot]); break;
                case DrawRecording.Op.EndMode3D: _live.EndMode3D(); break;
                case DrawRecording.Op.BeginScissorMode: _live.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W); break;
                case DrawRecording.Op.EndScissorMode: _live.EndScissorMode(); break;
                case DrawRecording.Op.SetClipPlanes: _live.SetClipPlanes(c.A.X, c.A.Y); break;
                case DrawRecording.Op.Scalef: _live.Scalef(c.A.X, c.A.Y, c.A.Z); break;
                case DrawRecording.Op.SetCullFace: _live.SetCullFace(c.Int); break;
                case DrawRecording.Op.DrawRenderBatchActive: _live.DrawRenderBatchActive(); break;
                case DrawRecording.Op.ColorBlend: _live.ColorBlend(c.Int != 0); break;
                case DrawRecording.Op.DepthMask: _live.DepthMask(c.Int != 0); break;
                case DrawRecording.Op.BackfaceCulling: _live.BackfaceCulling(c.Int != 0); break;
                case DrawRecording.Op.GradientRectangle:
                    _live.DrawRectangleGradientV(Rect(c.A), c.Color, new Color((byte)c.B.X, (byte)c.B.Y, (byte)c.B.Z, (byte)c.B.W));
                    break;
                case DrawRecording.Op.Quad:
                    var m = c.Matrix;
                    _live.Quad(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M14, m.M21, m.M22),
                        new Vector3(m.M23, m.M24, m.M31), new Vector3(m.M32, m.M33, m.M34), c.Color);
                    break;
                case DrawRecording.Op.ShaderVec3: _live.SetShaderValue(recording.Shaders[c.Slot], c.Int, new Vector3(c.A.X, c.A.Y, c.A.Z)); break;
                case DrawRecording.Op.ShaderFloat: _live.SetShaderValue(recording.Shaders[c.Slot], c.Int, c.A.X); break;
                case DrawRecording.Op.DrawMesh: _live.DrawMesh(recording.Meshes[c.Slot], recording.Materials[c.Int], c.Color, c.Matrix); break;
                case DrawRecording.Op.Upload:
                    // Here Slot picks the upload and Int the mesh, the other way round from
                    // DrawMesh. The data is pinned so the garbage collector can't move it while
                    // the native call reads it.
                    fixed (byte* data = recording.Uploads[c.Slot].Data)
                        _live.UpdateMeshBuffer(recording.Meshes[c.Int], (int)c.A.X, data, (int)c.A.Y);
                    break;
                case DrawRecording.Op.Rectangle: _live.DrawRectangleRec(Rect(c.A), c.Color); break;
                case DrawRecording.Op.RoundedRectangle: _live.DrawRectangleRounded(Rect(c.A), c.B.X, c.Int, c.Color); break;
                case DrawRecording.Op.RoundedRectangleLines: _live.DrawRectangleRoundedLinesEx(Rect(c.A), c.B.X, c.Int, c.B.Y, c.Color); break;
                // Text is set by the commands with this Op, so it is not null here.
                case DrawRecording.Op.Text: _live.DrawTextEx(recording.Fonts[c.Slot], c.Text!, new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.Color); break;
                case DrawRecording.Op.CircleSector: _live.DrawCircleSector(new Vector2(c.A.X, c.A.Y), c.A.Z, c.B.X, c.B.Y, c.Int, c.Color); break;
                case DrawRecording.Op.Circle: _live.DrawCircleV(new Vector2(c.A.X, c.A.Y), c.A.Z, c.Color); break;
                case DrawRecording.Op.Ring: _live.DrawRing(new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.B.X, c.B.Y, c.Int, c.Color); break;
                case DrawRecording.Op.Triangle: _live.DrawTriangle(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), new Vector2(c.B.X, c.B.Y), c.Color); break;
                case DrawRecording.Op.Line: _live.DrawLineEx(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), c.B.X, c.Color); break;
                case DrawRecording.Op.Texture: _live.DrawTexturePro(recording.Textures[c.Slot], Rect(c.A), Rect(c.B), c.Color); break;
            }
        }
    }
}
