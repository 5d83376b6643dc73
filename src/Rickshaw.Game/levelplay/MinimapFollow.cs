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

/// <summary>
/// Holds the player's mark on the minimap high above the player's vehicle, turned to its heading
/// on the ground. The mark is not a child of the vehicle: the vehicle's pitch and roll, multiplied
/// by the mark's height, would throw it metres off the vehicle's place and twist its heading.
/// </summary>
public sealed class MinimapMark : Component
{
    /// <summary>Height above the vehicle; above what a driving camera sees, below the map's camera.</summary>
    public float Height = 100f;

    protected override void AfterEachFrame()
    {
        var player = GameManager.instance?.Player;
        if (player is null || player.Destroyed) return;
        var heading = player.Forward with { Y = 0 };
        if (heading.LengthSquared() < 1e-6f) return;
        Object.SetPositionAndRotation(player.Position + new Vector3(0, Height, 0),
            SceneObject.LookRotation(Vector3.Normalize(heading), Vector3.UnitY));
    }
}
