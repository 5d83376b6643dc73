/*
 * Adapts RoadGraph to the autopilot's planner interface: no route gives false and leaves the
 * caller's list untouched, while a found route is appended after whatever the list already holds.
 */
using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Autopilot;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>Lets the autopilot plan its drives on the town's lanes.</summary>
public sealed class RoadRoutes : Component, IRoutePlanner
{
    /// <summary>
    /// Must be assigned before the first FindRoute call.
    /// </summary>
    public RoadGraph Roads = null!;

    public bool FindRoute(Vector3 from, Vector3 to, Vector3 heading, List<Vector3> route)
    {
        if (Roads.FindRoute(from, to, heading) is not { } lanes) return false;
        route.AddRange(lanes);
        return true;
    }
}
