using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>Lays the town out part by part. Sizes are in metres; the road surface is at y = 0.</summary>
internal sealed class TownBuilder
{
    private const float MarkingLift = 0.012f;
    private const float FloorHeight = 3.2f;
    private const float OuterMargin = 14f;

    private readonly Scene _scene;
    private readonly TownData _data;
    private readonly TownPlan _plan;
    private readonly Random _random;
    private readonly List<GroundRect> _walkable = new();
    private readonly List<ViewBlocker> _crowns = new();
    private readonly TownPalette _colors;
    private readonly IReadOnlyList<Vector3> _bays;
    private SceneObject _root = null!;

    /// <summary>How far along the kerb from a bay's middle street props keep away: the bay's half
    /// length and a rickshaw's length to pull in from, metres.</summary>
    public const float BayClearance = 6f;

    public TownBuilder(Scene scene, TownPlan plan, IReadOnlyList<Vector3> bays)
    {
        _scene = scene;
        _bays = bays;
        _data = plan.Data;
        _plan = plan;
        _random = new Random(_data.Seed);
        _colors = _data.Colors.Parse();
    }

    private static int DefaultLayer => GameSetup.DefaultLayer;
    private static int GroundLayer => GameSetup.GroundLayer;

    public Town Build()
    {
        _root = _scene.CreateObject("Town");
        BuildGround();
        for (var row = 0; row < _plan.RoadsEastWest; row++)
        for (var column = 0; column < _plan.RoadsNorthSouth; column++)
            BuildJunction(column, row);
        for (var z = 0; z < _data.BlocksZ; z++)
        for (var x = 0; x < _data.BlocksX; x++)
            BuildBlock(x, z);
        BuildOutskirts();
        var fuelPoints = _data.FuelPoints.Select(BuildFuelStation).ToList();
        var waving = _data.WavingSpots.Select(_plan.Pavement).ToList();
        return Town.Create(_root, _plan, fuelPoints, waving, BuildWalkableGround(), _crowns);
    }

    // ---- parts ------------------------------------------------------------------------------

    private SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 centre, Vector3 size, Rgba color,
        Quaternion? rotation = null)
    {
        return Parts.Mesh(_scene, parent, name, shape, centre, size, color, isStatic: true, rotation);
    }

    private SceneObject Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba color, Quaternion? rotation = null) =>
        Part(parent, name, MeshShape.Box, centre, size, color, rotation);

    /// <summary>Paint on the road: only its top can be seen, so it is a flat plane, not a box.</summary>
    private void Paint(SceneObject parent, string name, Vector3 centre, Vector3 size) =>
        Part(parent, name, MeshShape.Plane, centre, size, _colors.Marking);

    private SceneObject Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba color, int layer,
        Quaternion? rotation = null)
    {
        return Parts.SolidBox(_scene, parent, name, centre, size, color, layer, rotation);
    }

    private SceneObject Group(string name, SceneObject? parent = null) => _scene.CreateObject(name, parent ?? _root);

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    private T Pick<T>(T[] options) => options[_random.Next(options.Length)];

    // ---- ground and roads -------------------------------------------------------------------

    // The software renderer pays for every pixel it shades, so what is drawn of the ground is laid
    // side by side without overlaps, on one invisible solid that carries the vehicles.
    private void BuildGround()
    {
        var ground = Group("Ground");
        var halfX = _plan.RoadX(_data.BlocksX) + _plan.HalfRoad;
        var halfZ = _plan.RoadZ(_data.BlocksZ) + _plan.HalfRoad;
        const float fields = 400f;
        Parts.Collider(_scene, ground, "Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * (halfX + fields), 1, 2 * (halfZ + fields)), GroundLayer);

        // North-south roads run the town's full length; east-west roads fill the stretches between them.
        const float thickness = 0.02f;
        for (var column = 0; column < _plan.RoadsNorthSouth; column++)
            Box(ground, "Road", new Vector3(_plan.RoadX(column), -thickness / 2, 0), new Vector3(_data.RoadWidth, thickness, 2 * halfZ), _colors.Road);
        for (var row = 0; row < _plan.RoadsEastWest; row++)
        for (var stretch = 0; stretch < _data.BlocksX; stretch++)
        {
            var x = (_plan.RoadX(stretch) + _plan.RoadX(stretch + 1)) / 2;
            Box(ground, "Road", new Vector3(x, -thickness / 2, _plan.RoadZ(row)), new Vector3(_data.BlockSize, thickness, _data.RoadWidth), _colors.Road);
        }

        // Fields all round, from the outer sidewalk to the horizon.
        var innerX = halfX + _data.SidewalkWidth;
        var innerZ = halfZ + _data.SidewalkWidth;
        var outerX = halfX + fields;
        var outerZ = halfZ + fields;
        var depth = (outerZ - innerZ);
        Box(ground, "Fields", new Vector3(0, -thickness / 2, (innerZ + outerZ) / 2), new Vector3(2 * outerX, thickness, depth), _colors.Grass);
        Box(ground, "Fields", new Vector3(0, -thickness / 2, -(innerZ + outerZ) / 2), new Vector3(2 * outerX, thickness, depth), _colors.Grass);
        Box(ground, "Fields", new Vector3((innerX + outerX) / 2, -thickness / 2, 0), new Vector3(outerX - innerX, thickness, 2 * innerZ), _colors.Grass);
        Box(ground, "Fields", new Vector3(-(innerX + outerX) / 2, -thickness / 2, 0), new Vector3(outerX - innerX, thickness, 2 * innerZ), _colors.Grass);
    }

    private void BuildJunction(int column, int row)
    {
        var roads = Group($"Junction {column},{row}");
        var crossing = (column + row) % _data.CrossingEvery == 0;
        // North arm of this junction (an NS stretch) and east arm (an EW stretch) are built here,
        // so every stretch of road is built once.
        if (row + 1 < _plan.RoadsEastWest) BuildStretch(roads, column, row, Vector3.UnitZ, crossing, ((column + row + 1) % _data.CrossingEvery) == 0);
        if (column + 1 < _plan.RoadsNorthSouth) BuildStretch(roads, column, row, Vector3.UnitX, crossing, ((column + row + 1) % _data.CrossingEvery) == 0);
    }

    /// <summary>The markings of the stretch from junction (column, row) along <paramref name="along"/>
    /// to the next junction: dashed centre line, edge lines, stop lines and zebra crossings.</summary>
    private void BuildStretch(SceneObject parent, int column, int row, Vector3 along, bool crossingAtStart, bool crossingAtEnd)
    {
        var start = _plan.Junction(column, row) + along * _plan.HalfRoad;
        var length = _data.BlockSize;
        var side = RoadGrid.LeftOf(along); // left of travel along +along
        var alongZ = along.Z != 0;
        Vector3 Size(float lengthwise, float crosswise) => alongZ
            ? new Vector3(crosswise, 1, lengthwise)
            : new Vector3(lengthwise, 1, crosswise);
        Vector3 At(float distance, float offset) => start + along * distance + side * offset + new Vector3(0, MarkingLift, 0);

        const float dash = 3f, gap = 5f, clear = 6f;
        var usable = length - 2 * clear;
        var dashes = (int)((usable + gap) / (dash + gap));
        var first = clear + (usable - (dashes * (dash + gap) - gap)) / 2 + dash / 2;
        for (var i = 0; i < dashes; i++)
            Paint(parent, "Centre dash", At(first + i * (dash + gap), 0), Size(dash, 0.15f));

        var edge = _plan.HalfRoad - 0.35f;
        Paint(parent, "Edge line", At(length / 2, edge), Size(length, 0.15f));
        Paint(parent, "Edge line", At(length / 2, -edge), Size(length, 0.15f));

        // A zebra crossing has a stop line before it, across the lane that arrives at the
        // junction: at the far end that is the lane on the left of +along, at the near end the
        // lane on its right.
        var laneCentre = _data.RoadWidth / 4;
        if (crossingAtStart)
        {
            BuildZebra(parent, At(2f, 0) - new Vector3(0, MarkingLift, 0), along, alongZ);
            Paint(parent, "Stop line", At(4.2f, -laneCentre), Size(0.4f, _plan.HalfRoad));
        }
        if (crossingAtEnd)
        {
            BuildZebra(parent, At(length - 2f, 0) - new Vector3(0, MarkingLift, 0), along, alongZ);
            Paint(parent, "Stop line", At(length - 4.2f, laneCentre), Size(0.4f, _plan.HalfRoad));
        }
    }

    private void BuildZebra(SceneObject parent, Vector3 centre, Vector3 along, bool alongZ)
    {
        const float stripeWidth = 0.9f, stripePitch = 1.8f, depth = 3f;
        var across = RoadGrid.LeftOf(along);
        var stripes = (int)(_data.RoadWidth / stripePitch);
        var firstOffset = -(stripes - 1) * stripePitch / 2;
        var size = alongZ ? new Vector3(stripeWidth, 1, depth) : new Vector3(depth, 1, stripeWidth);
        for (var i = 0; i < stripes; i++)
            Paint(parent, "Zebra", centre + across * (firstOffset + i * stripePitch) + new Vector3(0, MarkingLift, 0), size);
        var half = new Vector3(alongZ ? _plan.HalfRoad : depth / 2, 0, alongZ ? depth / 2 : _plan.HalfRoad);
        _walkable.Add(new GroundRect(centre.X - half.X, centre.Z - half.Z, centre.X + half.X, centre.Z + half.Z, 0));
    }

    // ---- blocks -----------------------------------------------------------------------------

    private void BuildBlock(int x, int z)
    {
        var kind = _plan.BlockKind(x, z);
        var block = Group($"Block {x},{z} {kind}");
        var rect = _plan.BlockRect(x, z);
        var centre = new Vector3((rect.MinX + rect.MaxX) / 2, 0, (rect.MinZ + rect.MaxZ) / 2);
        var size = rect.MaxX - rect.MinX;
        var kerb = _data.KerbHeight;

        // The block is one raised solid; on top, the sidewalk runs round its edge and the block's own
        // ground fills the middle, side by side.
        Parts.Collider(_scene, block, "Kerb", centre + new Vector3(0, kerb / 2, 0), new Vector3(size, kerb, size), GroundLayer);
        var sw = _data.SidewalkWidth;
        var innerSize = size - 2 * sw;
        var edge = size / 2 - sw / 2;
        Box(block, "Sidewalk", centre + new Vector3(0, kerb / 2, edge), new Vector3(size, kerb, sw), _colors.Sidewalk);
        Box(block, "Sidewalk", centre + new Vector3(0, kerb / 2, -edge), new Vector3(size, kerb, sw), _colors.Sidewalk);
        Box(block, "Sidewalk", centre + new Vector3(edge, kerb / 2, 0), new Vector3(sw, kerb, innerSize), _colors.Sidewalk);
        Box(block, "Sidewalk", centre + new Vector3(-edge, kerb / 2, 0), new Vector3(sw, kerb, innerSize), _colors.Sidewalk);
        var innerGround = kind switch { 'H' or 'P' => _colors.Grass, 'S' => _colors.Plaza, _ => Parts.Shade(_colors.Sidewalk, 0.85f) };
        Box(block, "Block ground", centre + new Vector3(0, kerb / 2, 0), new Vector3(innerSize, kerb, innerSize), innerGround);
        AddKerbLanes(rect);

        var inner = innerSize;
        if (kind is 'P' or 'S')
        {
            _walkable.Add(rect);
        }
        else
        {
            _walkable.Add(rect with { MaxZ = rect.MinZ + sw });
            _walkable.Add(rect with { MinZ = rect.MaxZ - sw });
            _walkable.Add(rect with { MinZ = rect.MinZ + sw, MaxZ = rect.MaxZ - sw, MaxX = rect.MinX + sw });
            _walkable.Add(rect with { MinZ = rect.MinZ + sw, MaxZ = rect.MaxZ - sw, MinX = rect.MaxX - sw });
        }

        var top = kerb + 0.01f;
        switch (kind)
        {
            case 'B': BuildTowers(block, centre, inner, top, FacadeDesign.For(x, z)); break;
            case 'H': BuildHouses(block, centre, inner, top); break;
            case 'P': BuildPark(block, centre, inner, top); break;
            default: BuildSquare(block, centre, inner, top); break;
        }
        BuildStreetProps(block, rect, kind);
    }

    /// <summary>The strip of every lane beside this block's kerb, where passengers step in and out.</summary>
    private const float KerbLaneStrip = 2.6f;

    private void AddKerbLanes(GroundRect block)
    {
        const float strip = KerbLaneStrip;
        _walkable.Add(new GroundRect(block.MinX, block.MinZ - strip, block.MaxX, block.MinZ, 0));
        _walkable.Add(new GroundRect(block.MinX, block.MaxZ, block.MaxX, block.MaxZ + strip, 0));
        _walkable.Add(new GroundRect(block.MinX - strip, block.MinZ, block.MinX, block.MaxZ, 0));
        _walkable.Add(new GroundRect(block.MaxX, block.MinZ, block.MaxX + strip, block.MaxZ, 0));
    }

    /// <summary>Tall buildings on two to four lots, each with a grid of windows in the block's
    /// facade design, a shop front with an awning on the ground floor and something on the roof.</summary>
    private void BuildTowers(SceneObject block, Vector3 centre, float inner, float ground, FacadeDesign design)
    {
        var splitX = Between(0.38f, 0.62f);
        var splitZ = Between(0.38f, 0.62f);
        var merged = _random.Next(3); // 0: four lots, 1: two wide lots, 2: two deep lots
        var lots = new List<(float MinX, float MinZ, float MaxX, float MaxZ)>();
        float x0 = centre.X - inner / 2, z0 = centre.Z - inner / 2, x1 = centre.X + inner / 2, z1 = centre.Z + inner / 2;
        var xs = x0 + inner * splitX;
        var zs = z0 + inner * splitZ;
        if (merged != 2) { lots.Add((x0, z0, merged == 1 ? x1 : xs, zs)); lots.Add((x0, zs, merged == 1 ? x1 : xs, z1)); }
        if (merged == 0) { lots.Add((xs, z0, x1, zs)); lots.Add((xs, zs, x1, z1)); }
        if (merged == 2) { lots.Add((x0, z0, xs, z1)); lots.Add((xs, z0, x1, z1)); }

        foreach (var lot in lots)
        {
            const float gapToNeighbour = 0.8f;
            var w = lot.MaxX - lot.MinX - gapToNeighbour;
            var d = lot.MaxZ - lot.MinZ - gapToNeighbour;
            var floors = _random.Next(3, 10);
            var height = floors * FloorHeight;
            var at = new Vector3((lot.MinX + lot.MaxX) / 2, ground, (lot.MinZ + lot.MaxZ) / 2);
            var color = Pick(_colors.Buildings);
            var size = new Vector3(w, 0, d);
            Parts.Collider(_scene, block, "Building", at + new Vector3(0, height / 2, 0), new Vector3(w, height, d), DefaultLayer);
            // The facade is stacked floor by floor, a wall strip and a recessed strip of windows,
            // so no part is drawn over another; piers standing out of the wall up its height cut
            // the strips into a grid of windows.
            const float shopTop = 2.6f;
            Box(block, "Shop fronts", at + new Vector3(0, shopTop / 2, 0), size with { Y = shopTop }, Parts.Shade(_colors.Window, 1.5f));
            var wallFrom = shopTop;
            var glass = Parts.Shade(_colors.Window, design.WindowShade);
            for (var f = 1; f < floors; f++)
            {
                var windowFrom = f * FloorHeight + design.Sill;
                Box(block, "Wall", at + new Vector3(0, (wallFrom + windowFrom) / 2, 0), size with { Y = windowFrom - wallFrom }, color);
                Box(block, "Windows", at + new Vector3(0, windowFrom + design.WindowHeight / 2, 0), new Vector3(w - 0.15f, design.WindowHeight, d - 0.15f), glass);
                wallFrom = windowFrom + design.WindowHeight;
            }
            Box(block, "Wall", at + new Vector3(0, (wallFrom + height) / 2, 0), size with { Y = height - wallFrom }, color);
            // Only the faces on the block's edge are seen; the others look at the next lot across a narrow gap.
            var outside = (lot.MinX == x0, lot.MaxX == x1, lot.MinZ == z0, lot.MaxZ == z1);
            BuildPiers(block, at, w, d, shopTop, height, Parts.Shade(color, design.PierShade), design, outside);
            // The awning and the parapet reach out past the walls: they are solid as drawn, so the
            // chase camera stops short of them instead of looking through them or from inside.
            Solid(block, "Awning", at + new Vector3(0, 2.75f, 0), new Vector3(w + 1.4f, 0.18f, d + 1.4f), Pick(_colors.Roofs), DefaultLayer);
            Solid(block, "Parapet", at + new Vector3(0, height + 0.3f, 0), new Vector3(w + 0.2f, 0.6f, d + 0.2f), Parts.Shade(color, 0.8f), DefaultLayer);
            var hut = new Vector3(Between(2.5f, 4.5f), Between(1.8f, 3f), Between(2.5f, 4.5f));
            var hutAt = at + new Vector3(Between(-w / 4, w / 4), height + hut.Y / 2, Between(-d / 4, d / 4));
            Box(block, "Roof hut", hutAt, hut, Parts.Shade(color, 0.65f));
        }
    }

    /// <summary>The piers on the <paramref name="outside"/> faces (west, east, south, north) of a
    /// building <paramref name="w"/> by <paramref name="d"/> standing at <paramref name="at"/>, from
    /// <paramref name="from"/> to <paramref name="to"/> up: as many as the design's spacing fits
    /// along each face, evenly spread, half in the wall and half out of it.</summary>
    private void BuildPiers(SceneObject block, Vector3 at, float w, float d, float from, float to, Rgba color, FacadeDesign design,
        (bool West, bool East, bool South, bool North) outside)
    {
        const float depth = 0.12f;
        var y = (from + to) / 2;
        var tall = to - from;
        foreach (var (shown, length, across, alongX, side) in new[]
                 {
                     (outside.South, w, d, true, -1f), (outside.North, w, d, true, 1f),
                     (outside.West, d, w, false, -1f), (outside.East, d, w, false, 1f),
                 })
        {
            if (!shown) continue;
            var count = Math.Max(1, (int)(length / design.PierSpacing));
            var pitch = length / (count + 1);
            for (var i = 1; i <= count; i++)
            {
                var along = -length / 2 + i * pitch;
                var offset = alongX ? new Vector3(along, y, side * across / 2) : new Vector3(side * across / 2, y, along);
                var pier = alongX ? new Vector3(design.PierWidth, tall, depth) : new Vector3(depth, tall, design.PierWidth);
                Box(block, "Pier", at + offset, pier, color);
            }
        }
    }

    /// <summary>Low houses of one or two floors with pitched roofs, in gardens.</summary>
    private void BuildHouses(SceneObject block, Vector3 centre, float inner, float ground)
    {
        const int across = 3, deep = 2;
        var lotW = inner / across;
        var lotD = inner / deep;
        for (var i = 0; i < across; i++)
        for (var j = 0; j < deep; j++)
        {
            var w = Between(lotW * 0.55f, lotW * 0.8f);
            var d = Between(lotD * 0.45f, lotD * 0.65f);
            // Each house stands towards the street its lot faces (north or south), leaving a back garden.
            var towardStreet = j == 0 ? -1 : 1;
            var at = new Vector3(centre.X - inner / 2 + lotW * (i + 0.5f), ground,
                centre.Z + towardStreet * (inner / 2 - d / 2 - 1.2f));
            var floors = _random.Next(1, 3);
            var wall = floors * FloorHeight;
            var color = Pick(_colors.Houses);
            Solid(block, "House", at + new Vector3(0, wall / 2, 0), new Vector3(w, wall, d), color, DefaultLayer);
            for (var f = 0; f < floors; f++)
            {
                Box(block, "Windows", at + new Vector3(0, f * FloorHeight + 1.6f, 0), new Vector3(w * 0.8f, 1f, d + 0.06f), _colors.Window);
                // A mullion in the wall's colour parts the band into windows, front and back.
                Box(block, "Mullion", at + new Vector3(0, f * FloorHeight + 1.6f, 0), new Vector3(0.5f, 1.04f, d + 0.1f), color);
            }
            Box(block, "Door", at + new Vector3(0, 1.05f, towardStreet * (d / 2 + 0.02f)), new Vector3(1f, 2.1f, 0.06f), Parts.Shade(color, 0.45f));
            // A square beam turned 45 degrees about the ridge: its upper half is the gable roof.
            var side = (d + 0.8f) / MathF.Sqrt(2);
            // Solid as drawn: its eaves and gable ends stand out past the walls.
            Solid(block, "Roof", at + new Vector3(0, wall, 0), new Vector3(w + 0.6f, side, side), Pick(_colors.Roofs), DefaultLayer, SceneObject.Euler(45, 0, 0));
        }
    }

    /// <summary>A tree: broad-leaved with a round crown, or a slim pine. Round crowns cost the
    /// renderer several times the triangles of a pine, so streets and outskirts get pines.</summary>
    private void BuildTree(SceneObject parent, Vector3 foot, float scale, bool solid = true, bool pine = false)
    {
        var trunkHeight = (pine ? 1.4f : 2.2f) * scale;
        var trunkWidth = 0.3f * scale;
        var spread = (pine ? 2.6f : 3.6f) * scale;
        Parts.Shadow(_scene, parent, foot, spread, spread, isStatic: true, darkness: 0.9f);
        Box(parent, "Trunk", foot + new Vector3(0, trunkHeight / 2, 0), new Vector3(trunkWidth, trunkHeight, trunkWidth), _colors.Trunk);
        if (pine)
        {
            var height = 4.2f * scale;
            var coneFoot = trunkHeight - 0.3f;
            Part(parent, "Crown", MeshShape.Cone, foot + new Vector3(0, coneFoot + height / 2, 0), new Vector3(2.2f * scale, height, 2.2f * scale), Parts.Shade(Pick(_colors.Foliage), 0.85f));
            // The broad lower part of the cone is what a camera behind could look into.
            _crowns.Add(new ViewBlocker(foot + new Vector3(0, coneFoot + height * 0.3f, 0), 1.1f * scale));
        }
        else
        {
            var crown = 3.2f * scale;
            var centre = foot + new Vector3(0, trunkHeight + crown * 0.35f, 0);
            Part(parent, "Crown", MeshShape.Sphere, centre, new Vector3(crown, crown * 0.9f, crown), Pick(_colors.Foliage));
            _crowns.Add(new ViewBlocker(centre, crown / 2));
        }
        if (solid) Parts.Collider(_scene, parent, "Trunk collider", foot + new Vector3(0, trunkHeight / 2, 0), new Vector3(0.4f, trunkHeight, 0.4f), DefaultLayer);
    }

    private void BuildBench(SceneObject parent, Vector3 foot, bool alongX)
    {
        var seat = alongX ? new Vector3(1.8f, 0.12f, 0.5f) : new Vector3(0.5f, 0.12f, 1.8f);
        var back = alongX ? new Vector3(1.8f, 0.5f, 0.1f) : new Vector3(0.1f, 0.5f, 1.8f);
        var backOffset = alongX ? new Vector3(0, 0.7f, 0.22f) : new Vector3(0.22f, 0.7f, 0);
        var wood = _colors.Wood;
        var bench = Furniture(parent, "Bench", foot, new Vector3(0, 0.45f, 0), seat with { Y = 0.9f });
        Parts.Mesh(_scene, bench, "Bench seat", MeshShape.Box, new Vector3(0, 0.45f, 0), seat, wood);
        Parts.Mesh(_scene, bench, "Bench back", MeshShape.Box, backOffset, back, Parts.Shade(wood, 0.8f));
    }

    private void BuildBin(SceneObject parent, Vector3 foot)
    {
        var bin = Furniture(parent, "Bin", foot, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f));
        Parts.Mesh(_scene, bin, "Bin body", MeshShape.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f), _colors.Bin);
    }

    /// <summary>A piece of street furniture standing on <paramref name="foot"/> that a vehicle
    /// knocks over rather than stops at (see <see cref="KnockOver"/>): a trigger where it stands, and
    /// its parts, added as the group's children, drawn as moving parts so it can fall.</summary>
    private SceneObject Furniture(SceneObject parent, string name, Vector3 foot, Vector3 centre, Vector3 size)
    {
        var group = Parts.Pivot(_scene, parent, name, foot);
        group.Layer = DefaultLayer;
        var trigger = group.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = centre;
        trigger.Size = size;
        group.AddComponent<KnockOver>();
        return group;
    }

    /// <summary>Grass, two crossing paths, trees and benches along the paths.</summary>
    private void BuildPark(SceneObject block, Vector3 centre, float inner, float ground)
    {
        Box(block, "Path", centre + new Vector3(0, ground + 0.01f, 0), new Vector3(2.4f, 0.02f, inner), _colors.Path);
        Box(block, "Path", centre + new Vector3(0, ground + 0.01f, 0), new Vector3(inner, 0.02f, 2.4f), _colors.Path);
        var quarter = inner / 4;
        foreach (var (qx, qz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var q = centre + new Vector3(qx * quarter * 1.05f, ground, qz * quarter * 1.05f);
            var trees = _random.Next(2, 4);
            for (var t = 0; t < trees; t++)
                BuildTree(block, q + new Vector3(Between(-quarter * 0.6f, quarter * 0.6f), 0, Between(-quarter * 0.6f, quarter * 0.6f)), Between(0.8f, 1.4f));
            BuildBench(block, centre + new Vector3(qx * 2.2f, ground, qz * quarter * 1.4f), alongX: false);
        }
        BuildBin(block, centre + new Vector3(1.8f, ground, 1.8f));
    }

    /// <summary>A paved square with a fountain in the middle, planted trees and benches.</summary>
    private void BuildSquare(SceneObject block, Vector3 centre, float inner, float ground)
    {
        var stone = _colors.Stone;
        var basin = Part(block, "Fountain basin", MeshShape.Cylinder, centre + new Vector3(0, ground + 0.35f, 0), new Vector3(7f, 0.7f, 7f), stone);
        basin.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1, 0.8f);
        Part(block, "Fountain water", MeshShape.Cylinder, centre + new Vector3(0, ground + 0.62f, 0), new Vector3(6.2f, 0.1f, 6.2f), _colors.Water);
        Part(block, "Fountain column", MeshShape.Cylinder, centre + new Vector3(0, ground + 1.4f, 0), new Vector3(0.7f, 2f, 0.7f), stone);
        Part(block, "Fountain bowl", MeshShape.Sphere, centre + new Vector3(0, ground + 2.5f, 0), new Vector3(1.8f, 0.6f, 1.8f), stone);
        var ring = inner / 2 - 3f;
        foreach (var (qx, qz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var corner = centre + new Vector3(qx * ring, ground, qz * ring);
            Solid(block, "Planter", corner + new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.6f, 2.2f), stone, DefaultLayer);
            BuildTree(block, corner + new Vector3(0, 0.6f, 0), 1.1f);
        }
        BuildBench(block, centre + new Vector3(0, ground, -6.5f), alongX: true);
        BuildBench(block, centre + new Vector3(0, ground, 6.5f), alongX: true);
        BuildBench(block, centre + new Vector3(-6.5f, ground, 0), alongX: false);
        BuildBench(block, centre + new Vector3(6.5f, ground, 0), alongX: false);
    }

    // A trunk this far in from the kerb's edge: a rickshaw 1.4 m wide brushing the kerb stays clear of it.
    private const float TreeSetBack = 2.3f;

    /// <summary>Lamps along two sides of every block, with a bench and a bin beside busy blocks.
    /// Lamps and bins stand at the kerb, and give way to a rickshaw that brushes them.</summary>
    private void BuildStreetProps(SceneObject block, GroundRect rect, char kind)
    {
        var top = _data.KerbHeight;
        var midX = (rect.MinX + rect.MaxX) / 2;
        var midZ = (rect.MinZ + rect.MaxZ) / 2;
        var kerbInset = 0.7f;
        Lamp(new Vector3(midX, top, rect.MinZ + kerbInset), -Vector3.UnitZ);
        Lamp(new Vector3(midX, top, rect.MaxZ - kerbInset), Vector3.UnitZ);
        if (kind is 'B' or 'S')
        {
            Lamp(new Vector3(rect.MinX + kerbInset, top, midZ), -Vector3.UnitX);
            Lamp(new Vector3(rect.MaxX - kerbInset, top, midZ), Vector3.UnitX);
            var bin = new Vector3(midX + 3f, top, rect.MinZ + kerbInset);
            if (ClearOfBays(bin)) BuildBin(block, bin);
            var bench = new Vector3(midX - 5f, top, rect.MaxZ - _data.SidewalkWidth + 0.8f);
            if (ClearOfBays(bench)) BuildBench(block, bench, alongX: true);
        }
        else if (kind == 'H')
        {
            // Street trees on the houses' sidewalks, clear of the lamps and back from the kerb, where
            // a rickshaw with a wheel up on the sidewalk passes them by.
            foreach (var tree in new[] { new Vector3(rect.MinX + 7f, top, rect.MinZ + TreeSetBack), new Vector3(rect.MaxX - 7f, top, rect.MaxZ - TreeSetBack) })
                if (ClearOfBays(tree)) BuildTree(block, tree, 0.9f, pine: true);
        }

        // A lamp where a bay is steps along the kerb out of its way rather than going.
        void Lamp(Vector3 foot, Vector3 towardRoad)
        {
            var along = new Vector3(MathF.Abs(towardRoad.Z), 0, MathF.Abs(towardRoad.X));
            foreach (var step in new[] { 0f, BayClearance + 1f, -(BayClearance + 1f), 2 * BayClearance, -2 * BayClearance })
            {
                var spot = foot + along * step;
                if (!ClearOfBays(spot)) continue;
                BuildLamp(block, spot, towardRoad);
                return;
            }
        }
    }

    private bool ClearOfBays(Vector3 foot)
    {
        foreach (var bay in _bays)
            if (Vector2.Distance(new Vector2(foot.X, foot.Z), new Vector2(bay.X, bay.Z)) < BayClearance) return false;
        return true;
    }

    private void BuildLamp(SceneObject parent, Vector3 foot, Vector3 towardRoad)
    {
        const float height = 5.5f;
        var steel = _colors.Steel;
        var lamp = Furniture(parent, "Street lamp", foot, new Vector3(0, height / 2, 0), new Vector3(0.25f, height, 0.25f));
        Parts.Mesh(_scene, lamp, "Lamp post", MeshShape.Box, new Vector3(0, height / 2, 0), new Vector3(0.13f, height, 0.13f), steel);
        // One long head reaches out over the road from the top of the post.
        var headSize = towardRoad.X != 0 ? new Vector3(1.5f, 0.2f, 0.35f) : new Vector3(0.35f, 0.2f, 1.5f);
        Parts.Mesh(_scene, lamp, "Lamp", MeshShape.Box, towardRoad * 0.7f + new Vector3(0, height, 0), headSize, _colors.LampLight);
    }

    /// <summary>The walkable ground as navigation areas. Solid props and buildings on them are cut
    /// out by the navigation grid itself.</summary>
    private List<WalkableArea> BuildWalkableGround()
    {
        var group = Group("Walkable ground");
        var areas = new List<WalkableArea>(_walkable.Count);
        foreach (var r in _walkable)
        {
            var area = _scene.CreateObject("Walkable", group);
            area.LocalPosition = new Vector3((r.MinX + r.MaxX) / 2, r.Height, (r.MinZ + r.MaxZ) / 2);
            var walkable = area.AddComponent<WalkableArea>();
            walkable.Size = new Vector2(r.MaxX - r.MinX, r.MaxZ - r.MinZ);
            areas.Add(walkable);
        }
        return areas;
    }

    // ---- outskirts and fuel stations --------------------------------------------------------

    /// <summary>A sidewalk round the outside of the ring road and a line of trees beyond it, so the
    /// edge of the town reads as the edge of a town rather than the end of the world.</summary>
    private void BuildOutskirts()
    {
        var outskirts = Group("Outskirts");
        var halfX = _plan.RoadX(_data.BlocksX) + _plan.HalfRoad;
        var halfZ = _plan.RoadZ(_data.BlocksZ) + _plan.HalfRoad;
        var sw = _data.SidewalkWidth;
        var kerb = _data.KerbHeight;
        var edges = new[]
        {
            new GroundRect(-halfX - sw, halfZ, halfX + sw, halfZ + sw, kerb),
            new GroundRect(-halfX - sw, -halfZ - sw, halfX + sw, -halfZ, kerb),
            new GroundRect(-halfX - sw, -halfZ, -halfX, halfZ, kerb),
            new GroundRect(halfX, -halfZ, halfX + sw, halfZ, kerb),
        };
        foreach (var e in edges)
        {
            var c = new Vector3((e.MinX + e.MaxX) / 2, kerb / 2, (e.MinZ + e.MaxZ) / 2);
            Solid(outskirts, "Outer kerb", c, new Vector3(e.MaxX - e.MinX, kerb, e.MaxZ - e.MinZ), _colors.Kerb, GroundLayer);
            _walkable.Add(e);
        }
        // A low wall along the outer edge of that sidewalk keeps vehicles in town.
        var stone = _colors.Wall;
        const float wallHeight = 0.9f, wallThickness = 0.35f;
        var wallX = halfX + sw + wallThickness / 2;
        var wallZ = halfZ + sw + wallThickness / 2;
        Solid(outskirts, "Boundary wall", new Vector3(0, wallHeight / 2, wallZ), new Vector3(2 * wallX + wallThickness, wallHeight, wallThickness), stone, DefaultLayer);
        Solid(outskirts, "Boundary wall", new Vector3(0, wallHeight / 2, -wallZ), new Vector3(2 * wallX + wallThickness, wallHeight, wallThickness), stone, DefaultLayer);
        Solid(outskirts, "Boundary wall", new Vector3(wallX, wallHeight / 2, 0), new Vector3(wallThickness, wallHeight, 2 * wallZ - wallThickness), stone, DefaultLayer);
        Solid(outskirts, "Boundary wall", new Vector3(-wallX, wallHeight / 2, 0), new Vector3(wallThickness, wallHeight, 2 * wallZ - wallThickness), stone, DefaultLayer);

        // The kerb side of the ring road's outer lanes.
        _walkable.Add(new GroundRect(-halfX, halfZ - KerbLaneStrip, halfX, halfZ, 0));
        _walkable.Add(new GroundRect(-halfX, -halfZ, halfX, -halfZ + KerbLaneStrip, 0));
        _walkable.Add(new GroundRect(-halfX, -halfZ, -halfX + KerbLaneStrip, halfZ, 0));
        _walkable.Add(new GroundRect(halfX - KerbLaneStrip, -halfZ, halfX, halfZ, 0));
        const float treeSpacing = 24f;
        var ring = MathF.Max(halfX, halfZ) + sw + OuterMargin / 2;
        for (var d = -ring; d <= ring; d += treeSpacing)
        {
            BuildTree(outskirts, new Vector3(d, 0, ring), Between(1f, 1.6f), solid: false, pine: true);
            BuildTree(outskirts, new Vector3(d, 0, -ring), Between(1f, 1.6f), solid: false, pine: true);
            BuildTree(outskirts, new Vector3(ring, 0, d), Between(1f, 1.6f), solid: false, pine: true);
            BuildTree(outskirts, new Vector3(-ring, 0, d), Between(1f, 1.6f), solid: false, pine: true);
        }
        // Far hills close the view so the chase camera never sees the end of the fields.
        var hillColor = Parts.Shade(_colors.Grass, 0.75f);
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12;
            var distance = ring + 160;
            var size = new Vector3(Between(120, 200), Between(25, 45), Between(60, 100));
            Part(outskirts, "Hill", MeshShape.Sphere, new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance), size, hillColor,
                SceneObject.Euler(0, -angle * 180 / MathF.PI + 90, 0));
        }
    }

    /// <summary>A fuel station on the sidewalk (canopy, pumps, sign) and the fuel point marker on the lane beside it.</summary>
    private SceneObject BuildFuelStation(RoadPlace place, int index)
    {
        var station = Group($"Fuel station {index}");
        var lane = _plan.Parking(place);
        var pavement = _plan.Pavement(place);
        var forward = lane.Forward;
        var left = RoadGrid.LeftOf(forward);
        var kerbTop = _data.KerbHeight;
        var red = _colors.FuelRed;
        var white = _colors.FuelWhite;
        var baseAt = pavement.Position with { Y = kerbTop };
        Vector3 Sized(float alongRoad, float height, float acrossRoad) =>
            forward.X != 0 ? new Vector3(alongRoad, height, acrossRoad) : new Vector3(acrossRoad, height, alongRoad);
        foreach (var s in new[] { -2.2f, 2.2f })
        {
            Solid(station, "Pump", baseAt + forward * s + new Vector3(0, 0.8f, 0), Sized(0.7f, 1.6f, 0.5f), red, DefaultLayer);
            Box(station, "Pump display", baseAt + forward * s + new Vector3(0, 1.7f, 0), Sized(0.72f, 0.3f, 0.52f), white);
        }
        foreach (var s in new[] { -3.6f, 3.6f })
            Solid(station, "Canopy pillar", baseAt + forward * s + left * 0.6f + new Vector3(0, 2.1f, 0), Sized(0.3f, 4.2f, 0.3f), white, DefaultLayer);
        // High over the lane, but solid all the same: the chase camera must stop under it, not in it.
        Solid(station, "Canopy", baseAt + left * -0.6f + new Vector3(0, 4.3f, 0), Sized(9f, 0.4f, 6.5f), white, DefaultLayer);
        Solid(station, "Canopy band", baseAt + left * -0.6f + new Vector3(0, 4.3f, 0), Sized(9.1f, 0.25f, 6.6f), red, DefaultLayer);
        Solid(station, "Sign", baseAt + forward * 5.2f + left * 0.4f + new Vector3(0, 3.2f, 0), Sized(0.2f, 1.6f, 1.6f), red, DefaultLayer);
        Part(station, "Sign post", MeshShape.Cylinder, baseAt + forward * 5.2f + left * 0.4f + new Vector3(0, 1.2f, 0), new Vector3(0.16f, 2.4f, 0.16f), white);

        // The marker is the fuel point itself: not static, since it disappears once used.
        var point = _scene.CreateObject($"Fuel point {index}", _root);
        point.SetPositionAndRotation(lane.Position, lane.Rotation);
        Parts.Box(_scene, point, "Pad", new Vector3(0, 0.015f, 0), new Vector3(2.6f, 0.02f, 5f), _colors.FuelPad);
        // A big fuel can floating over the pad, to be seen from down the street.
        var icon = Parts.Pivot(_scene, point, "Icon", new Vector3(0, 2.3f, 0));
        Parts.Box(_scene, icon, "Can", Vector3.Zero, new Vector3(1.1f, 1.4f, 0.5f), red);
        Parts.Box(_scene, icon, "Can spout", new Vector3(0.32f, 0.85f, 0), new Vector3(0.22f, 0.4f, 0.22f), Parts.Shade(red, 0.7f));
        Parts.Box(_scene, icon, "Can handle", new Vector3(-0.2f, 0.8f, 0), new Vector3(0.5f, 0.16f, 0.16f), Parts.Shade(red, 0.7f));
        Parts.Box(_scene, icon, "Can label", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.54f), white);
        return point;
    }
}
