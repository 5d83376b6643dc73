using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>The navigation arrow on the player's vehicle: always points at the current goal,
/// turning about the world's up only, so it stays level on the road however far or low the goal is.</summary>
public sealed class ArrowDirection : Component
{
    public static ArrowDirection? instance { get => Shared<ArrowDirection>.Value; set => Shared<ArrowDirection>.Value = value; }

    /// <summary>What to point at; set by the level controller to the pick point, then the drop point.</summary>
    public SceneObject? target;

    protected override void OnStart() => instance = this;

    protected override void EachFrame()
    {
        if (target is null) return;
        var at = Object.Position;
        var goal = target.Position;
        if (MathF.Abs(goal.X - at.X) + MathF.Abs(goal.Z - at.Z) < 1e-3f) return;
        Object.LookAt(new System.Numerics.Vector3(goal.X, at.Y, goal.Z));
    }
}
