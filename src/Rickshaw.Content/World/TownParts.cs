using System.Numerics;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// What the town's builders share: the scene, the town's data and plan, its colours, the one
/// seeded random sequence every lot and tree draws from in turn (so the same data builds the same
/// town), the walkable ground and tree crowns gathered along the way, and the few kinds of part
/// the town is made of. Sizes are in metres; the road surface is at y = 0.
/// </summary>
internal abstract class TownParts
{
    /// <summary>The strip of every lane beside a kerb, where passengers step in and out.</summary>
    protected const float KerbLaneStrip = 2.6f;

    protected readonly Scene _scene;
    protected readonly TownData _data;
    protected readonly TownPlan _plan;
    protected readonly Random _random;
    protected readonly List<GroundRect> _walkable;
    protected readonly List<ViewBlocker> _crowns;
    protected readonly TownPalette _colors;
    protected readonly IReadOnlyList<Vector3> _bays;
    /// <summary>The object all of the town hangs under.</summary>
    protected readonly SceneObject _root;

    /// <summary>A town of its own: its root object made now, the random sequence started at the data's seed.</summary>
    protected TownParts(Scene scene, TownPlan plan, IReadOnlyList<Vector3> bays)
    {
        _scene = scene;
        _bays = bays;
        _data = plan.Data;
        _plan = plan;
        _random = new Random(_data.Seed);
        _colors = _data.Colors.Parse();
        _walkable = new List<GroundRect>();
        _crowns = new List<ViewBlocker>();
        _root = _scene.CreateObject("Town");
    }

    /// <summary>Builds into the same town as <paramref name="town"/>, drawing from its random sequence.</summary>
    protected TownParts(TownParts town)
    {
        _scene = town._scene;
        _bays = town._bays;
        _data = town._data;
        _plan = town._plan;
        _random = town._random;
        _colors = town._colors;
        _walkable = town._walkable;
        _crowns = town._crowns;
        _root = town._root;
    }

    protected static int DefaultLayer => GameSetup.DefaultLayer;
    protected static int GroundLayer => GameSetup.GroundLayer;

    protected SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 centre, Vector3 size, Rgba color,
        Quaternion? rotation = null)
    {
        return Parts.Mesh(_scene, parent, name, shape, centre, size, color, isStatic: true, rotation);
    }

    protected SceneObject Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba color, Quaternion? rotation = null) =>
        Part(parent, name, MeshShape.Box, centre, size, color, rotation);

    /// <summary>Paint on the road: only its top can be seen, so it is a flat plane, not a box.</summary>
    protected void Paint(SceneObject parent, string name, Vector3 centre, Vector3 size) =>
        Part(parent, name, MeshShape.Plane, centre, size, _colors.Marking);

    protected SceneObject Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, Rgba color, int layer,
        Quaternion? rotation = null)
    {
        return Parts.SolidBox(_scene, parent, name, centre, size, color, layer, rotation);
    }

    protected SceneObject Group(string name, SceneObject? parent = null) => _scene.CreateObject(name, parent ?? _root);

    protected float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    protected T Pick<T>(T[] options) => options[_random.Next(options.Length)];
}
