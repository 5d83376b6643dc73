using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Rigs;

// The scenes name this type in lower case; the name is kept as they use it.
#pragma warning disable CS8981
/// <summary>Puts its object at a fixed point of the world when it starts.</summary>
public sealed class fv : Component
#pragma warning restore CS8981
{
    public static readonly Vector3 Spot = new(1, 1, 1);

    public SceneObject? cube;

    protected override void OnStart() => Object.Position = Spot;
}
