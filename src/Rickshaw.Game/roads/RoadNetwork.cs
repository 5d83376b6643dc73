using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Roads;

/// <summary>
/// The scene's roads, for whatever drives on them: the scene builder puts one into a scene with a
/// town, and the autopilot, the reset control and traffic find it there.
/// </summary>
public sealed class RoadNetwork : Component
{
    public RoadGraph Roads = null!;
}
