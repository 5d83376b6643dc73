using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Rendering;

public enum MeshShape { Box, Cylinder, Sphere, Cone, Plane, Capsule }

/// <summary>
/// Draws a unit primitive under its object's pose and scale (a box of scale (2,1,4) is 2 by 1 by 4).
/// Composed models are objects with several renderers on children.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Rgba Color = Rgba.White;
    /// <summary>Never moves after the scene is built: the host may merge it with other static meshes.</summary>
    public bool Static;
}

/// <summary>A flat ribbon laid along points given in the object's own space: route markings on the road.</summary>
public sealed class LineRibbon : Component
{
    public List<Vector3> Points = new();
    public float Width = 0.8f;
    public Rgba Color = new(255, 200, 0);
}
