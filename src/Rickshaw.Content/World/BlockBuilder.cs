using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>A block of the town: its raised kerb and sidewalks, the walkable ground round it, and
/// what stands on it by its kind: towers, houses, a park or a square.</summary>
internal sealed class BlockBuilder(TownParts town, StreetFurniture furniture) : TownParts(town)
{
    private const float FloorHeight = 3.2f;

    public void BuildBlock(int x, int z)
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
        furniture.BuildStreetProps(block, rect, kind);
    }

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
                furniture.BuildTree(block, q + new Vector3(Between(-quarter * 0.6f, quarter * 0.6f), 0, Between(-quarter * 0.6f, quarter * 0.6f)), Between(0.8f, 1.4f));
            furniture.BuildBench(block, centre + new Vector3(qx * 2.2f, ground, qz * quarter * 1.4f), alongX: false);
        }
        furniture.BuildBin(block, centre + new Vector3(1.8f, ground, 1.8f));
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
            furniture.BuildTree(block, corner + new Vector3(0, 0.6f, 0), 1.1f);
        }
        furniture.BuildBench(block, centre + new Vector3(0, ground, -6.5f), alongX: true);
        furniture.BuildBench(block, centre + new Vector3(0, ground, 6.5f), alongX: true);
        furniture.BuildBench(block, centre + new Vector3(-6.5f, ground, 0), alongX: false);
        furniture.BuildBench(block, centre + new Vector3(6.5f, ground, 0), alongX: false);
    }
}
