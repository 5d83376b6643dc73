using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>Lays the town out: the ground and the roads with their markings, the blocks (see
/// <see cref="BlockBuilder"/>), the outskirts and the fuel stations, in that order. Sizes are in
/// metres; the road surface is at y = 0.</summary>
internal sealed class TownBuilder(Scene scene, TownPlan plan, IReadOnlyList<Vector3> bays) : TownParts(scene, plan, bays)
{
    private const float MarkingLift = 0.012f;
    private const float OuterMargin = 14f;

    public Town Build()
    {
        var furniture = new StreetFurniture(this);
        var blocks = new BlockBuilder(this, furniture);
        BuildGround();
        for (var row = 0; row < _plan.RoadsEastWest; row++)
        for (var column = 0; column < _plan.RoadsNorthSouth; column++)
            BuildJunction(column, row);
        for (var z = 0; z < _data.BlocksZ; z++)
        for (var x = 0; x < _data.BlocksX; x++)
            blocks.BuildBlock(x, z);
        BuildOutskirts(furniture);
        var fuelPoints = _data.FuelPoints.Select(BuildFuelStation).ToList();
        var waving = _data.WavingSpots.Select(_plan.Pavement).ToList();
        return Town.Create(_root, _plan, fuelPoints, waving, BuildWalkableGround(), _crowns);
    }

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
    private void BuildOutskirts(StreetFurniture furniture)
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
            furniture.BuildTree(outskirts, new Vector3(d, 0, ring), Between(1f, 1.6f), solid: false, pine: true);
            furniture.BuildTree(outskirts, new Vector3(d, 0, -ring), Between(1f, 1.6f), solid: false, pine: true);
            furniture.BuildTree(outskirts, new Vector3(ring, 0, d), Between(1f, 1.6f), solid: false, pine: true);
            furniture.BuildTree(outskirts, new Vector3(-ring, 0, d), Between(1f, 1.6f), solid: false, pine: true);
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
