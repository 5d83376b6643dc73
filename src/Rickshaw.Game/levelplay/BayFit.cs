using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// How a vehicle stands in a parking bay, judged as a player judges it from the painted lines:
/// the share of its footprint inside them, which way the rest sticks out, and whether a wheel is
/// up on the sidewalk. The bay takes the vehicle and the kerb hint speaks from this one measure,
/// so what the player is told is what the bay wants.
/// </summary>
public readonly record struct BayFit(float Inside, float Ahead, float Right, bool WheelOnSidewalk)
{
    /// <summary>The share of the footprint that must be inside the painted lines to park.</summary>
    public const float ParkedShare = 0.8f;
    /// <summary>A wheel standing this much higher than the bay's floor is up on the kerb, metres
    /// (the kerb is 0.15 m; a road's camber is far less).</summary>
    private const float KerbStep = 0.07f;
    // The footprint is judged at the middles of a grid of cells over it.
    private const int Across = 16;
    private const int Along = 24;

    /// <summary>Parked: enough of it inside the lines, and all wheels on the road.</summary>
    public bool Parked => Inside >= ParkedShare && !WheelOnSidewalk;

    /// <summary>Measures <paramref name="vehicle"/> (its solid box is its footprint) against the
    /// bay at <paramref name="bay"/>. <see cref="Ahead"/> is how far the footprint sticks out past
    /// the bay's front line (negative: out behind its back line), <see cref="Right"/> past its
    /// road-side line (negative: past its kerb-side line), each the larger overhang of the two
    /// ends; both 0 when it is all inside. Makes no garbage.</summary>
    public static BayFit Of(SceneObject vehicle, SceneObject bay)
    {
        var box = vehicle.GetComponent<BoxCollider>();
        var centre = box?.Center ?? Vector3.Zero;
        var size = box?.Size ?? Vector3.Zero;
        var inside = 0;
        float past = 0, behind = 0, roadSide = 0, kerbSide = 0;
        for (var i = 0; i < Across; i++)
        for (var j = 0; j < Along; j++)
        {
            var local = centre + new Vector3(size.X * ((i + 0.5f) / Across - 0.5f), 0, size.Z * ((j + 0.5f) / Along - 0.5f));
            var (ahead, right) = ParkingBay.Offset(vehicle.TransformPoint(local), bay.Position, bay.Forward);
            var outAlong = MathF.Abs(ahead) - ParkingBay.Length / 2;
            var outAcross = MathF.Abs(right) - ParkingBay.Width / 2;
            if (outAlong <= 0 && outAcross <= 0) inside++;
            if (ahead > 0) past = MathF.Max(past, outAlong);
            else behind = MathF.Max(behind, outAlong);
            if (right > 0) roadSide = MathF.Max(roadSide, outAcross);
            else kerbSide = MathF.Max(kerbSide, outAcross);
        }
        return new BayFit((float)inside / (Across * Along), past >= behind ? past : -behind, roadSide >= kerbSide ? roadSide : -kerbSide,
            WheelUp(vehicle, bay));
    }

    private static bool WheelUp(SceneObject vehicle, SceneObject bay)
    {
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return false;
        var body = vehicle.GetComponent<RigidBody>();
        return Up(controller.FrontWheel) || Up(controller.RearLeftWheel) || Up(controller.RearRightWheel);

        bool Up(SceneObject? wheel) =>
            wheel is not null &&
            vehicle.Scene.Physics.Raycast(wheel.Position + Vector3.UnitY, -Vector3.UnitY, 2f, controller.GroundMask, out var hit, body) &&
            hit.Point.Y > bay.Position.Y + KerbStep;
    }
}
