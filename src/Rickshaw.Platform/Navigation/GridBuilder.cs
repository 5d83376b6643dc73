using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Platform.Navigation;

/// <summary>
/// Builds the cells of a <see cref="NavigationGrid"/> from its walkable areas and the static
/// colliders standing on them. Every load of a level builds the same town, so its grid comes out
/// the same: grids are kept by what they were built from and handed to the next build from the
/// same inputs. A kept grid is never written to again.
/// </summary>
internal sealed class GridBuilder(PhysicsWorld physics)
{
    /// <summary>Larger grids get coarser cells, so a big town still costs little memory and time.</summary>
    private const int MaxCells = 1 << 21;

    /// <summary>How many recently built grids are kept for scenes that build the same ground again.</summary>
    private const int KeptLayouts = 4;

    private static readonly List<BuiltGrid> RecentGrids = new();

    private readonly List<float> _inputs = new();
    // The build under way: what it is built from, and the cells so far.
    private List<WalkableArea> _areas = new();
    private float _cellSize, _agentRadius, _stepHeight;
    private float _originX, _originZ, _cell;
    private int _width, _height;
    private bool[] _walkable = [];
    private float[] _heightOf = [];

    /// <summary>The grid of <paramref name="areas"/> (at least one), a kept one when the inputs are the same.</summary>
    public BuiltGrid Build(List<WalkableArea> areas, float cellSize, float agentRadius, float stepHeight)
    {
        (_areas, _cellSize, _agentRadius, _stepHeight) = (areas, cellSize, agentRadius, stepHeight);
        GatherInputs();
        BuiltGrid? kept;
        lock (RecentGrids)
        {
            kept = RecentGrids.Find(g => g.BuiltFrom(_inputs));
            if (kept is not null)
            {
                RecentGrids.Remove(kept);
                RecentGrids.Add(kept);
            }
        }
        if (kept is not null) return kept;
        BuildFromScratch();
        var built = new BuiltGrid(_inputs.ToArray(), _originX, _originZ, _cell, _width, _height, _walkable, _heightOf);
        lock (RecentGrids)
        {
            if (RecentGrids.Count == KeptLayouts) RecentGrids.RemoveAt(0);
            RecentGrids.Add(built);
        }
        return built;
    }

    /// <summary>Everything a build reads, in the order it reads it.</summary>
    private void GatherInputs()
    {
        var inputs = _inputs;
        inputs.Clear();
        inputs.Add(_cellSize);
        inputs.Add(_agentRadius);
        inputs.Add(_stepHeight);
        inputs.Add(_areas.Count);
        foreach (var area in _areas)
        {
            var o = area.Object;
            Add(inputs, new Vector3(area.Size, 0));
            Add(inputs, o.LossyScale);
            Add(inputs, o.Position);
            Add(inputs, o.Right);
            Add(inputs, o.Forward);
        }
        foreach (var c in physics.StaticColliders)
        {
            if (c.WorldShape is not { } shape) continue;
            var box = shape.WorldBoundingBox;
            Add(inputs, box.Min);
            Add(inputs, box.Max);
            c.WorldPose(out var position, out var rotation);
            Add(inputs, position);
            Add(inputs, new Vector3(rotation.X, rotation.Y, rotation.Z));
            inputs.Add(rotation.W);
            Add(inputs, shape is BoxShape b ? (Vector3)b.Size : new Vector3(float.NaN));
        }
    }

    private static void Add(List<float> inputs, Vector3 v)
    {
        inputs.Add(v.X);
        inputs.Add(v.Y);
        inputs.Add(v.Z);
    }

    private void BuildFromScratch()
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var area in _areas)
        {
            foreach (var corner in Corners(area))
            {
                minX = MathF.Min(minX, corner.X);
                maxX = MathF.Max(maxX, corner.X);
                minZ = MathF.Min(minZ, corner.Y);
                maxZ = MathF.Max(maxZ, corner.Y);
            }
        }
        _cell = _cellSize;
        while ((maxX - minX) / _cell * ((maxZ - minZ) / _cell) > MaxCells) _cell *= 1.5f;
        _originX = minX;
        _originZ = minZ;
        _width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / _cell));
        _height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / _cell));
        // Fresh arrays every time: the previous ones may be kept for another scene.
        var count = _width * _height;
        _walkable = new bool[count];
        _heightOf = new float[count];
        Array.Fill(_heightOf, float.MinValue);

        foreach (var area in _areas) MarkArea(area);
        foreach (var c in physics.StaticColliders) CutObstacle(c);
    }

    private static Vector2[] Corners(WalkableArea area)
    {
        var o = area.Object;
        var half = area.Size * new Vector2(MathF.Abs(o.LossyScale.X), MathF.Abs(o.LossyScale.Z)) / 2f;
        var center = o.Position;
        var right = o.Right;
        var forward = o.Forward;
        var r = new Vector2(right.X, right.Z) * half.X;
        var f = new Vector2(forward.X, forward.Z) * half.Y;
        var c = new Vector2(center.X, center.Z);
        return [c - r - f, c + r - f, c + r + f, c - r + f];
    }

    private void MarkArea(WalkableArea area)
    {
        var o = area.Object;
        var half = area.Size * new Vector2(MathF.Abs(o.LossyScale.X), MathF.Abs(o.LossyScale.Z)) / 2f;
        var center = o.Position;
        var right = Vector3.Normalize(new Vector3(o.Right.X, 0, o.Right.Z) + new Vector3(1e-9f, 0, 0));
        var forward = new Vector3(-right.Z, 0, right.X);
        ForCellsIn(Corners(area), cell =>
        {
            var p = FlatCentre(cell) - center;
            if (MathF.Abs(Vector3.Dot(p with { Y = 0 }, right)) > half.X + 1e-4f) return;
            if (MathF.Abs(Vector3.Dot(p with { Y = 0 }, forward)) > half.Y + 1e-4f) return;
            _walkable[cell] = true;
            _heightOf[cell] = MathF.Max(_heightOf[cell], center.Y);
        });
    }

    private void CutObstacle(Collider c)
    {
        if (c.WorldShape is not { } shape) return;
        var box = shape.WorldBoundingBox;
        var r = _agentRadius;
        Vector2[] corners =
        [
            new(box.Min.X - r, box.Min.Z - r), new(box.Max.X + r, box.Min.Z - r),
            new(box.Max.X + r, box.Max.Z + r), new(box.Min.X - r, box.Max.Z + r),
        ];
        c.WorldPose(out var position, out var rotation);
        var inverse = Quaternion.Inverse(rotation);
        var halfBox = shape is BoxShape b ? (Vector3)b.Size / 2f : Vector3.Zero;
        ForCellsIn(corners, cell =>
        {
            if (!_walkable[cell]) return;
            var ground = _heightOf[cell];
            // Only what stands on the ground and reaches into a walker's height blocks it.
            if (box.Max.Y <= ground + _stepHeight || box.Min.Y >= ground + 2f) return;
            if (shape is BoxShape)
            {
                var local = Vector3.Transform(FlatCentre(cell) with { Y = position.Y } - position, inverse);
                if (MathF.Abs(local.X) > halfBox.X + r || MathF.Abs(local.Z) > halfBox.Z + r) return;
            }
            _walkable[cell] = false;
        });
    }

    private void ForCellsIn(Vector2[] corners, Action<int> visit)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        var x0 = Math.Max(0, (int)MathF.Floor((minX - _originX) / _cell));
        var x1 = Math.Min(_width - 1, (int)MathF.Floor((maxX - _originX) / _cell));
        var z0 = Math.Max(0, (int)MathF.Floor((minZ - _originZ) / _cell));
        var z1 = Math.Min(_height - 1, (int)MathF.Floor((maxZ - _originZ) / _cell));
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
            visit(z * _width + x);
    }

    /// <summary>The middle of a cell on the ground plane.</summary>
    private Vector3 FlatCentre(int cell) =>
        new(_originX + (cell % _width + 0.5f) * _cell, 0, _originZ + (cell / _width + 0.5f) * _cell);
}

/// <summary>A finished grid and the inputs it was built from.</summary>
internal sealed record BuiltGrid(float[] Inputs, float OriginX, float OriginZ, float Cell, int Width, int Height,
    bool[] Walkable, float[] HeightOf)
{
    /// <summary>Bit for bit, so that only the very same inputs find this grid.</summary>
    public bool BuiltFrom(List<float> inputs) =>
        MemoryMarshal.Cast<float, int>(CollectionsMarshal.AsSpan(inputs)).SequenceEqual(MemoryMarshal.Cast<float, int>(Inputs.AsSpan()));
}
