using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// Small builders for the primitive parts that the town, the rickshaws and the actors are made of.
/// A part is one object with one renderer; static parts never move, so the renderer may merge them.
/// </summary>
internal static class Parts
{
    public static SceneObject Mesh(Scene scene, SceneObject? parent, string name, MeshShape shape,
        Vector3 localPosition, Vector3 size, Rgba color, bool isStatic = false, Quaternion? rotation = null, int layer = 0)
    {
        var part = scene.CreateObject(name, parent);
        part.Layer = layer;
        part.LocalPosition = localPosition;
        part.LocalScale = size;
        if (rotation is { } r) part.LocalRotation = r;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.Static = isStatic;
        return part;
    }

    public static SceneObject Box(Scene scene, SceneObject? parent, string name, Vector3 localPosition, Vector3 size,
        Rgba color, bool isStatic = false, Quaternion? rotation = null) =>
        Mesh(scene, parent, name, MeshShape.Box, localPosition, size, color, isStatic, rotation);

    /// <summary>A static box that is also solid: buildings, kerbs and props stop the vehicle.</summary>
    public static SceneObject SolidBox(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size,
        Rgba color, int layer, Quaternion? rotation = null)
    {
        var part = Box(scene, parent, name, position, size, color, isStatic: true, rotation);
        part.Layer = layer;
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>An invisible static collider, for solids whose look is made of several parts.</summary>
    public static SceneObject Collider(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, int layer)
    {
        var part = scene.CreateObject(name, parent);
        part.LocalPosition = position;
        part.Layer = layer;
        part.AddComponent<BoxCollider>().Size = size;
        return part;
    }

    /// <summary>An empty object that groups parts and is the pivot they turn about.</summary>
    public static SceneObject Pivot(Scene scene, SceneObject? parent, string name, Vector3 localPosition)
    {
        var pivot = scene.CreateObject(name, parent);
        pivot.LocalPosition = localPosition;
        return pivot;
    }

    // A square of side s about a circle of radius r strays from it by s/√2 - r at its corners and
    // by r - s/2 at its edges' middles; least, by 0.172 r, when s = 2r / (1/√2 + 1/2). A cube about
    // a ball strays by s·√3/2 - r and r - s/2; least, by 0.268 r, when s = 2r / (√3/2 + 1/2).
    /// <summary>The side of the square that stands for a disc far off, as a share of the disc's width.</summary>
    public const float FarSquareSide = 1f / (0.70711f + 0.5f);
    public const float FarSquareDeviation = 0.172f;
    /// <summary>The side of the cube that stands for a ball far off, as a share of the ball's width.</summary>
    public const float FarCubeSide = 1f / (0.86603f + 0.5f);

    /// <summary>How dark a contact shadow is in its middle.</summary>
    private static readonly Rgba ShadowColor = new(10, 12, 22, 165);
    /// <summary>How far above the ground under it a shadow lies: clear of the ground in the depth
    /// buffer at the far end of a street and above the route's ribbons (6 cm), too little to be seen.</summary>
    public const float ShadowLift = 0.08f;

    /// <summary>A soft contact shadow on the ground under what stands on <paramref name="parent"/>,
    /// <paramref name="width"/> by <paramref name="length"/> metres, centred at <paramref name="at"/>
    /// (on the ground, in the parent's space). The renderer leaves it out on the low graphics quality.</summary>
    public static SceneObject Shadow(Scene scene, SceneObject parent, Vector3 at, float width, float length, bool isStatic = false, float darkness = 1f) =>
        Mesh(scene, parent, "Shadow", MeshShape.Shadow, at + new Vector3(0, ShadowLift, 0), new Vector3(width, 1, length),
            ShadowColor with { A = (byte)(ShadowColor.A * darkness) }, isStatic, layer: parent.Layer);

    /// <summary>Puts <paramref name="part"/> in one form of its model (see <see cref="FarForm"/>).</summary>
    public static SceneObject InForm(SceneObject part, ModelForm form)
    {
        part.GetComponent<MeshRenderer>()!.Form = form;
        return part;
    }

    /// <summary>A colour a little darker or lighter than <paramref name="c"/> (factor below or above 1).</summary>
    public static Rgba Shade(Rgba c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0, 255),
        (byte)Math.Clamp(c.G * factor, 0, 255),
        (byte)Math.Clamp(c.B * factor, 0, 255),
        c.A);
}
