using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

// The scenes name this component in lower case; the name is kept as they use it.
#pragma warning disable CS8981
/// <summary>Spins its object about its own up axis at <see cref="Speed"/> degrees per second.</summary>
public sealed class rotate : Component
#pragma warning restore CS8981
{
    public float Speed;

    protected override void EachFrame() => Object.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
}
