using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>The navigation arrow on the player's vehicle: always points at the current goal.</summary>
public sealed class ArrowDirection : Component
{
    public static ArrowDirection? instance { get => Shared<ArrowDirection>.Value; set => Shared<ArrowDirection>.Value = value; }

    /// <summary>What to point at; set by the level controller to the pick point, then the drop point.</summary>
    public SceneObject? target;

    protected override void OnStart() => instance = this;

    protected override void EachFrame()
    {
        if (target is null) return;
        Object.LookAt(target.Position);
    }
}
