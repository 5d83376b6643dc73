using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Rendering;

/// <summary>The unit primitives. Box, cylinder, sphere and cone fill the unit cube centred on the
/// object (the cylinder and cone stand along Y, the cone's tip up); the plane is 1 by 1 at y = 0,
/// seen from above only; the capsule is 1 wide and 2 tall.</summary>
public enum MeshShape { Box, Cylinder, Sphere, Cone, Plane, Capsule }

/// <summary>
/// Draws a unit primitive under its object's pose and scale (a box of scale (2,1,4) is 2 by 1 by 4).
/// Composed models are objects with several renderers on children.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Rgba Color = Rgba.White;
    /// <summary>Never moves, changes colour or changes shape after the scene is built: the host merges
    /// it with other static meshes. Turning one on or off, or adding one later, is noticed and the
    /// merge is rebuilt (at most twice a second), so it is for scenery, not for blinking lights.</summary>
    public bool Static;
}

/// <summary>A flat ribbon laid along points given in the object's own space: route markings on the road.</summary>
public sealed class LineRibbon : Component
{
    public List<Vector3> Points = new();
    public float Width = 0.8f;
    public Rgba Color = new(255, 200, 0);
}
