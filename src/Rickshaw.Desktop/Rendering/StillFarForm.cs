using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// A model's far form merged into one shape in the model's own space, for a form whose parts stand
/// still within the model (a car's body, lamps and square tyres; a walker holding still): drawn with
/// one matrix and one copy rather than a dozen parts each placed apart. The colours are read from
/// the parts each frame, so brake lamps still light. A form whose parts keep moving (a walker's
/// limbs) is never merged: see <see cref="Watch"/>. Its room is made when its model is found
/// (<see cref="Reserve"/>), so merging while the game runs allocates nothing.
/// </summary>
internal sealed class StillFarForm
{
    /// <summary>Frames the parts must stand still before the form is merged.</summary>
    public const int StillFrames = 30;

    private ShapeGeometry _room = new([], [], []);
    private (MeshRenderer Part, int First, int Count)[] _parts = [];
    private Color[] _colors = [];
    private int _vertices, _indices, _partCount;
    private int _stamp;
    private long _stillSince;
    private bool _refused;

    /// <summary>The merged shape, or null while there is none to draw.</summary>
    public ShapeGeometry? Shape { get; private set; }
    /// <summary>The layer all its parts are on.</summary>
    public int Layer { get; private set; }
    /// <summary>How far the shape reaches from the model's origin, in the model's space.</summary>
    public float Reach { get; private set; }
    /// <summary>The last full walk of the scene that found its model.</summary>
    public long FoundAt { get; set; }

    /// <summary>Forgets the merged shape and makes room for one of this many vertices, triangle
    /// corners and parts (new room only when the counts changed).</summary>
    public void Reserve(int vertices, int indices, int parts)
    {
        Shape = null;
        _stillSince = long.MaxValue;
        _refused = false;
        if (_room.Positions.Length != vertices || _room.Indices.Length != indices)
        {
            _room = new ShapeGeometry(new Vector3[vertices], new Vector3[vertices], new ushort[indices]);
            _colors = new Color[vertices];
        }
        if (_parts.Length != parts) _parts = new (MeshRenderer, int, int)[parts];
    }

    /// <summary>Its parts cannot share one shape: they are drawn one by one until the next <see cref="Reserve"/>.</summary>
    public void Refuse() => _refused = true;

    /// <summary>Compares the parts' pose stamp with the last frame's: a change drops the shape and
    /// starts the count again. Returns whether the parts have stood still long enough for a shape
    /// to be built (when there is none yet).</summary>
    public bool Watch(int stamp, long frame)
    {
        if (stamp != _stamp || _stillSince == long.MaxValue)
        {
            _stamp = stamp;
            _stillSince = frame;
            Shape = null;
        }
        return Shape is null && !_refused && frame - _stillSince >= StillFrames;
    }

    public void BeginBuild()
    {
        _vertices = _indices = _partCount = 0;
        Layer = -1;
        Reach = 0;
    }

    /// <summary>Adds a part placed by <paramref name="inModel"/> (its matrix in the model's space).
    /// Returns false when the parts cannot share one shape: on different layers, or more of them
    /// than there is room for.</summary>
    public bool AddPart(MeshRenderer part, int layer, ShapeGeometry shape, in Matrix4x4 inModel)
    {
        if (Layer >= 0 && layer != Layer) return false;
        if (_partCount == _parts.Length || _vertices + shape.Positions.Length > _room.Positions.Length
            || _indices + shape.Indices.Length > _room.Indices.Length) return false;
        if (!Matrix4x4.Invert(inModel, out var inverse)) return true;
        Layer = layer;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = _vertices;
        for (var i = 0; i < shape.Positions.Length; i++)
        {
            var at = Vector3.Transform(shape.Positions[i], inModel);
            Reach = MathF.Max(Reach, at.Length());
            _room.Positions[first + i] = at;
            _room.Normals[first + i] = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
        }
        for (var i = 0; i < shape.Indices.Length; i++) _room.Indices[_indices + i] = (ushort)(first + shape.Indices[i]);
        _vertices += shape.Positions.Length;
        _indices += shape.Indices.Length;
        _parts[_partCount++] = (part, first, shape.Positions.Length);
        return true;
    }

    /// <summary>Makes what was added the shape; refuses when it did not fill the room it was given
    /// (a part flattened to nothing leaves a hole the batch would draw).</summary>
    public void EndBuild()
    {
        if (_vertices == _room.Positions.Length && _indices == _room.Indices.Length && _partCount == _parts.Length) Shape = _room;
        else Refuse();
    }

    /// <summary>The vertices' colours as the parts have them now, or empty when a part has turned
    /// see-through (it must be drawn apart, after the solid ones).</summary>
    public ReadOnlySpan<Color> Colors()
    {
        foreach (var (part, first, count) in _parts)
        {
            if (part.Color.A < 255) return ReadOnlySpan<Color>.Empty;
            _colors.AsSpan(first, count).Fill(SceneRenderer.ToColor(part.Color));
        }
        return _colors;
    }
}
