using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Rendering;

/// <summary>The unit primitives. Box, cylinder, sphere and cone fill the unit cube centred on the
/// object (the cylinder and cone stand along Y, the cone's tip up); the plane is 1 by 1 at y = 0,
/// seen from above only; the capsule is 1 wide and 2 tall. The shadow is a soft disc 1 across at
/// y = 0, seen from above: its colour in full over its middle, fading to nothing at its rim, laid
/// on the ground under what stands there (draw it in a see-through colour).</summary>
public enum MeshShape { Box, Cylinder, Sphere, Cone, Plane, Capsule, Shadow }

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
    /// <summary>Which form of its model draws it, when the model has a <see cref="FarForm"/>.</summary>
    public ModelForm Form = ModelForm.Both;
}

/// <summary>The forms of a model with a <see cref="FarForm"/> a part belongs to.</summary>
public enum ModelForm
{
    /// <summary>Drawn near and far alike: the big boxes both forms share.</summary>
    Both,
    /// <summary>Drawn only where the model is big enough on screen for its fine parts to show.</summary>
    Full,
    /// <summary>Drawn only in their place, where the model is a few pixels: a box for a wheel or a head.</summary>
    Far,
}

/// <summary>
/// Marks a model whose parts below it come in two forms (see <see cref="MeshRenderer.Form"/>): the
/// full one and a far one of a few boxes in the same colours and outline. Each camera that sees the
/// model draws the far form where the two differ by under about a pixel, judged by how big
/// <see cref="Deviation"/> looks from it: a distant car down the street, any car on a top-down map.
/// </summary>
public sealed class FarForm : Component
{
    /// <summary>How far, in metres, the far form's outline strays anywhere from the full one's (a
    /// box's corner beside a wheel's rim, a hand merged into the arm).</summary>
    public float Deviation = 0.1f;

    /// <summary>Set by the host that draws: every camera that saw the model in the last frame it
    /// drew showed it in its far form, where a movement of a few centimetres (a standing figure's
    /// breath) is not seen. False wherever nothing draws or the host cannot tell.</summary>
    public bool DrawnFar { get; set; }
}

/// <summary>A flat ribbon laid along points given in the object's own space: route markings on the road.</summary>
public sealed class LineRibbon : Component
{
    public List<Vector3> Points = new();
    public float Width = 0.8f;
    public Rgba Color = new(255, 200, 0);
}
