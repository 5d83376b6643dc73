using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A pedestrian never stands inside the player's rickshaw. One the rickshaw comes at steps aside,
/// off the side of its path they stand on, in the time the rickshaw takes to get there; one it has
/// reached already (it mounted the kerb onto them, or drove off round a passenger just let down) is
/// put just clear of its side at once. Nothing is done while the rickshaw is held still (a
/// passenger boarding or alighting walks right up to the seat) or while they ride in it.
/// </summary>
public sealed class StepAside : Component
{
    /// <summary>The vehicle kept clear of; while empty it is looked for by <see cref="VehicleTag"/>.</summary>
    public SceneObject? Vehicle;
    public string VehicleTag = "Player";
    /// <summary>How far a figure reaches out from where it stands, metres.</summary>
    public float Radius = 0.35f;
    /// <summary>A figure steps aside from where the rickshaw will be in this many seconds.</summary>
    public float Warning = 0.5f;
    /// <summary>How quickly a figure steps aside, m/s: a quick sidestep.</summary>
    public float StepSpeed = 4f;

    protected override void AfterEachFrame()
    {
        if (Vehicle is null || Vehicle.Destroyed) Vehicle = Scene.FindWithTag(VehicleTag);
        var vehicle = Vehicle;
        if (vehicle is null || Object.IsWithin(vehicle)) return;
        if (vehicle.GetComponent<RigidBody>() is not { IsKinematic: false } body || vehicle.GetComponent<BoxCollider>() is not { } box) return;
        var local = vehicle.InverseTransformPoint(Object.Position) - box.Center;
        var half = box.Size / 2 + new Vector3(Radius, 0, Radius);
        // Only a figure on the ground beside the body, not one on a balcony or under a bridge.
        if (local.Y < -half.Y - 0.5f || local.Y > half.Y) return;
        if (MathF.Abs(local.X) >= half.X) return;
        var ahead = Vector3.Dot(body.Velocity, vehicle.Forward) * Warning;
        if (local.Z > half.Z + MathF.Max(ahead, 0) || local.Z < -half.Z + MathF.Min(ahead, 0)) return;
        // Off the side of its path they stand on; from the middle (a passenger at the seat), to the
        // left, the kerb's side where traffic keeps left.
        var side = local.X > 0.05f ? 1f : -1f;
        var clear = side * half.X;
        var reached = MathF.Abs(local.Z) < half.Z;
        var x = reached ? clear : clear > local.X ? MathF.Min(clear, local.X + StepSpeed * Time.DeltaTime) : MathF.Max(clear, local.X - StepSpeed * Time.DeltaTime);
        var right = vehicle.Right with { Y = 0 };
        if (right.LengthSquared() < 1e-6f) return;
        Object.Position += Vector3.Normalize(right) * (x - local.X);
    }
}
