using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>Holds the minimap camera straight above the player's vehicle, north up, so the map
/// turns neither with the vehicle nor with its bumps. Nothing to follow for while nothing draws.</summary>
public sealed class MinimapFollow : Component
{
    private static readonly Quaternion LookingDownNorthUp = SceneObject.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

    public float Height = 120f;

    protected override void AfterEachFrame()
    {
        if (!Engine.IsDrawn) return;
        var player = GameManager.instance?.Player;
        if (player is null) return;
        Object.SetPositionAndRotation(player.Position + new Vector3(0, Height, 0), LookingDownNorthUp);
    }
}
