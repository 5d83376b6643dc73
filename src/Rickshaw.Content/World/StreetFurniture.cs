using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>What stands about the town's streets and parks: trees, benches, bins and lamps. Lamps,
/// bins and benches are knocked over by a vehicle rather than stopping it, and none of them stands
/// beside a bay, where a rickshaw pulls in to the kerb.</summary>
internal sealed class StreetFurniture(TownParts town) : TownParts(town)
{
    /// <summary>How far along the kerb from a bay's middle street props keep away: the bay's half
    /// length and a rickshaw's length to pull in from, metres.</summary>
    private const float BayClearance = 6f;

    /// <summary>A tree: broad-leaved with a round crown, or a slim pine. Round crowns cost the
    /// renderer several times the triangles of a pine, so streets and outskirts get pines.</summary>
    public void BuildTree(SceneObject parent, Vector3 foot, float scale, bool solid = true, bool pine = false)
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

    public void BuildBench(SceneObject parent, Vector3 foot, bool alongX)
    {
        var seat = alongX ? new Vector3(1.8f, 0.12f, 0.5f) : new Vector3(0.5f, 0.12f, 1.8f);
        var back = alongX ? new Vector3(1.8f, 0.5f, 0.1f) : new Vector3(0.1f, 0.5f, 1.8f);
        var backOffset = alongX ? new Vector3(0, 0.7f, 0.22f) : new Vector3(0.22f, 0.7f, 0);
        var wood = _colors.Wood;
        var bench = Furniture(parent, "Bench", foot, new Vector3(0, 0.45f, 0), seat with { Y = 0.9f });
        Parts.Mesh(_scene, bench, "Bench seat", MeshShape.Box, new Vector3(0, 0.45f, 0), seat, wood);
        Parts.Mesh(_scene, bench, "Bench back", MeshShape.Box, backOffset, back, Parts.Shade(wood, 0.8f));
    }

    public void BuildBin(SceneObject parent, Vector3 foot)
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

    // A trunk this far in from the kerb's edge: a rickshaw 1.4 m wide brushing the kerb stays clear of it.
    private const float TreeSetBack = 2.3f;

    /// <summary>Lamps along two sides of every block, with a bench and a bin beside busy blocks.
    /// Lamps and bins stand at the kerb, and give way to a rickshaw that brushes them.</summary>
    public void BuildStreetProps(SceneObject block, GroundRect rect, char kind)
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
}
