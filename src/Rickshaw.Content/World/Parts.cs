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

    /// <summary>A colour a little darker or lighter than <paramref name="c"/> (factor below or above 1).</summary>
    public static Rgba Shade(Rgba c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0, 255),
        (byte)Math.Clamp(c.G * factor, 0, 255),
        (byte)Math.Clamp(c.B * factor, 0, 255),
        c.A);
}
