using System.Numerics;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Platform.Navigation;

/// <summary>
/// The walkable ground of one scene as a grid of square cells: a cell is walkable when its centre
/// lies on an active <see cref="WalkableArea"/> and no static solid collider (a building, a wall,
/// a bench) stands on it within <see cref="AgentRadius"/>. Rebuilt on the next path search after
/// the areas or the static colliders change. Paths are found with A* over the eight neighbours
/// of each cell and then straightened where the straight line stays walkable.
/// A scene without any walkable area lets agents walk straight to their destination.
/// </summary>
public sealed class NavigationGrid
{
    private const float Sqrt2 = 1.41421356f;

    private readonly PhysicsWorld _physics;
    private readonly List<WalkableArea> _areas = new();
    private readonly CellQueue _open = new();
    private readonly List<int> _cells = new();
    private readonly GridBuilder _builder;
    private bool _dirty = true;
    private int _staticsSeen = -1;
    private float _originX, _originZ, _cell;
    private int _width, _height;
    private bool[] _walkable = [];
    private float[] _heightOf = [];
    private SearchBuffers? _search;

    /// <summary>A search's scratch, a slot a cell. For a town that is megabytes, so a scene that
    /// goes hands its own to the next scene's grid of the same size on its thread instead of
    /// leaving them to be made again; the generation goes on, so no stamp of before is taken for
    /// one of now.</summary>
    private sealed class SearchBuffers(int count)
    {
        public readonly float[] Cost = new float[count];
        public readonly int[] Parent = new int[count];
        public readonly int[] Stamp = new int[count];
        public int Generation;
    }

    [ThreadStatic] private static SearchBuffers? _spare;

    internal NavigationGrid(PhysicsWorld physics)
    {
        _physics = physics;
        _builder = new GridBuilder(physics);
    }

    /// <summary>Whether the grid must be built again: its areas or settings changed, or physics
    /// gained, lost or moved a static collider since it was built.</summary>
    private bool Stale => _dirty || _staticsSeen != _physics.StaticLayoutVersion;

    /// <summary>Edge of one grid cell, metres.</summary>
    public float CellSize { get; set => (field, _dirty) = (MathF.Max(0.1f, value), true); } = 0.5f;

    /// <summary>How far walkers keep from obstacles, metres.</summary>
    public float AgentRadius { get; set => (field, _dirty) = (MathF.Max(0f, value), true); } = 0.3f;

    /// <summary>Obstacles reaching less than this above the ground (kerbs, markings) are walked over.</summary>
    public float StepHeight = 0.25f;

    /// <summary>A destination off the walkable ground (a vehicle's seat on the road) is walked to in a
    /// straight line from the nearest walkable cell when it is at most this far from it.</summary>
    public float OffGroundReach = 3f;

    internal void Add(WalkableArea area)
    {
        _areas.Add(area);
        _dirty = true;
    }

    internal void Remove(WalkableArea area)
    {
        _areas.Remove(area);
        _dirty = true;
    }

    /// <summary>Whether a point (its x and z) lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return CellOf(point, out var cell) && _walkable[cell];
    }

    /// <summary>Fills <paramref name="path"/> with the points to walk through from
    /// <paramref name="from"/> to <paramref name="to"/>, the start left out; false when no
    /// walkable route joins them (the path is then empty).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (_areas.Count == 0)
        {
            path.Add(to);
            return true;
        }
        EnsureBuilt();
        if (!NearestWalkable(from, OffGroundReach, out var start)) return false;
        var goalOnGround = NearestWalkable(to, OffGroundReach, out var goal);
        if (!goalOnGround) return false;
        if (!Search(start, goal)) return false;

        // Walk back from the goal, then keep only the turning cells the straight line needs.
        _cells.Clear();
        var parentOf = _search!.Parent;
        for (var c = goal; c != start; c = parentOf[c]) _cells.Add(c);
        _cells.Add(start);
        _cells.Reverse();
        var anchor = 0;
        for (var k = 2; k < _cells.Count; k++)
        {
            if (LineWalkable(_cells[anchor], _cells[k])) continue;
            anchor = k - 1;
            path.Add(CellCenter(_cells[anchor]));
        }
        var goalCellCenter = CellCenter(goal);
        var goalInCell = CellOf(to, out var toCell) && toCell == goal;
        if (!goalInCell) path.Add(goalCellCenter);
        path.Add(goalInCell ? new Vector3(to.X, goalCellCenter.Y, to.Z) : to);
        return true;
    }

    private bool Search(int start, int goal)
    {
        EnsureSearchBuffers();
        var search = _search!;
        if (++search.Generation == int.MaxValue)
        {
            Array.Clear(search.Stamp);
            search.Generation = 1;
        }
        var width = _width;
        var height = _height;
        var walkable = _walkable;
        var costs = search.Cost;
        var parents = search.Parent;
        var stamps = search.Stamp;
        var generation = search.Generation;
        var goalX = goal % width;
        var goalZ = goal / width;
        _open.Clear();
        costs[start] = 0;
        parents[start] = start;
        stamps[start] = generation;
        _open.Enqueue(start, Heuristic(start % width - goalX, start / width - goalZ));
        while (_open.TryDequeue(out var cell, out var priority))
        {
            if (cell == goal) return true;
            var cost = costs[cell];
            var x = cell % width;
            var z = cell / width;
            if (priority - Heuristic(x - goalX, z - goalZ) > cost + 1e-4f) continue; // an outdated entry
            for (var dz = -1; dz <= 1; dz++)
            {
                var nz = z + dz;
                if (nz < 0 || nz >= height) continue;
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = x + dx;
                    if (nx < 0 || nx >= width) continue;
                    var next = nz * width + nx;
                    if (!walkable[next]) continue;
                    var diagonal = dx != 0 && dz != 0;
                    // No cutting corners past an obstacle.
                    if (diagonal && (!walkable[z * width + nx] || !walkable[nz * width + x])) continue;
                    var nextCost = cost + (diagonal ? Sqrt2 : 1f);
                    if (stamps[next] == generation && costs[next] <= nextCost) continue;
                    stamps[next] = generation;
                    costs[next] = nextCost;
                    parents[next] = cell;
                    _open.Enqueue(next, nextCost + Heuristic(nx - goalX, nz - goalZ));
                }
            }
        }
        return false;
    }

    /// <summary>Octile distance over a cell offset.</summary>
    private static float Heuristic(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    /// <summary>Whether the straight line between two cell centres crosses only walkable cells
    /// (sampled at a quarter cell, wide enough that it does not graze a corner).</summary>
    private bool LineWalkable(int a, int b)
    {
        var ax = a % _width + 0.5f;
        var az = a / _width + 0.5f;
        var bx = b % _width + 0.5f;
        var bz = b / _width + 0.5f;
        var length = MathF.Sqrt((bx - ax) * (bx - ax) + (bz - az) * (bz - az));
        var samples = (int)MathF.Ceiling(length * 4f);
        for (var s = 1; s < samples; s++)
        {
            var t = s / (float)samples;
            var x = ax + (bx - ax) * t;
            var z = az + (bz - az) * t;
            for (var ox = -1; ox <= 1; ox += 2)
            for (var oz = -1; oz <= 1; oz += 2)
            {
                var cx = (int)(x + ox * 0.3f);
                var cz = (int)(z + oz * 0.3f);
                if (cx < 0 || cz < 0 || cx >= _width || cz >= _height || !_walkable[cz * _width + cx]) return false;
            }
        }
        return true;
    }

    private bool CellOf(Vector3 point, out int cell)
    {
        cell = -1;
        if (_width == 0) return false;
        var x = (int)MathF.Floor((point.X - _originX) / _cell);
        var z = (int)MathF.Floor((point.Z - _originZ) / _cell);
        if (x < 0 || z < 0 || x >= _width || z >= _height) return false;
        cell = z * _width + x;
        return true;
    }

    private Vector3 CellCenter(int cell) =>
        new(_originX + (cell % _width + 0.5f) * _cell, _heightOf[cell], _originZ + (cell / _width + 0.5f) * _cell);

    /// <summary>The walkable cell nearest to a point, searched in growing squares up to <paramref name="reach"/>.</summary>
    private bool NearestWalkable(Vector3 point, float reach, out int best)
    {
        best = -1;
        if (_width == 0) return false;
        var px = (int)MathF.Floor((point.X - _originX) / _cell);
        var pz = (int)MathF.Floor((point.Z - _originZ) / _cell);
        var rings = (int)MathF.Ceiling(reach / _cell) + 1;
        var bestDistance = float.MaxValue;
        for (var r = 0; r <= rings; r++)
        {
            for (var z = pz - r; z <= pz + r; z++)
            for (var x = px - r; x <= px + r; x++)
            {
                if (Math.Max(Math.Abs(x - px), Math.Abs(z - pz)) != r) continue;
                if (x < 0 || z < 0 || x >= _width || z >= _height) continue;
                var cell = z * _width + x;
                if (!_walkable[cell]) continue;
                var center = CellCenter(cell);
                var d = (center.X - point.X) * (center.X - point.X) + (center.Z - point.Z) * (center.Z - point.Z);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = cell;
                }
            }
            // A nearer cell can no longer turn up once a whole ring lies beyond the best found.
            if (best >= 0 && (r - 1) * _cell > MathF.Sqrt(bestDistance)) break;
        }
        return best >= 0 && MathF.Sqrt(bestDistance) <= reach + _cell;
    }

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Builds the grid now if the ground changed, rather than on the next search.</summary>
    internal void EnsureBuilt()
    {
        if (!Stale) return;
        _dirty = false;
        _staticsSeen = _physics.StaticLayoutVersion;
        Build();
    }

    private void Build()
    {
        if (_areas.Count == 0)
        {
            _width = _height = 0;
            return;
        }
        Use(_builder.Build(_areas, CellSize, AgentRadius, StepHeight));
    }

    private void Use(BuiltGrid grid)
    {
        (_originX, _originZ, _cell, _width, _height) = (grid.OriginX, grid.OriginZ, grid.Cell, grid.Width, grid.Height);
        _walkable = grid.Walkable;
        _heightOf = grid.HeightOf;
        EnsureSearchBuffers();
    }

    private void EnsureSearchBuffers()
    {
        var count = _walkable.Length;
        if (_search?.Cost.Length == count) return;
        if (_spare is { } spare && spare.Cost.Length == count)
        {
            _search = spare;
            _spare = null;
        }
        else _search = new SearchBuffers(count);
    }

    /// <summary>The scene is going: its search scratch is left for the next grid built on this thread.</summary>
    internal void Release()
    {
        if (_search is null) return;
        _spare = _search;
        _search = null;
    }
}
