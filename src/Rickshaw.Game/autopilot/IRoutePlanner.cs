using System.Numerics;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// Plans a drive along the roads. The town that knows its roads lives in the content, which the
/// game cannot see; the gameplay scene puts a component implementing this into the scene, and the
/// autopilot finds it there.
/// </summary>
public interface IRoutePlanner
{
    /// <summary>Adds to <paramref name="route"/> the points along the lanes from near
    /// <paramref name="from"/> to near <paramref name="to"/>, preferring a lane that runs along
    /// <paramref name="heading"/>; false (adding nothing) when the roads do not join them.</summary>
    bool FindRoute(Vector3 from, Vector3 to, Vector3 heading, List<Vector3> route);
}
