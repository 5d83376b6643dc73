using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>What a driver holds on a vehicle's controls. Whoever drives (the player's bindings,
/// traffic) sets it on the <see cref="VehicleController"/>; it stays as set until changed.</summary>
public struct DriveInput
{
    /// <summary>0..1: the accelerator.</summary>
    public float Throttle;
    /// <summary>0..1: the foot brake; held at a standstill it backs the vehicle up.</summary>
    public float Brake;
    /// <summary>-1..1: positive turns toward the vehicle's right.</summary>
    public float Steer;
    public bool Handbrake;
}

/// <summary>
/// Drives a three-wheeled vehicle (one front wheel that steers, two rear wheels that drive) on
/// the <see cref="RigidBody"/> of its object from the controls it is handed in
/// <see cref="Input"/>; it reads no keys itself, so anyone can drive it (see
/// <see cref="PlayerDriver"/> for the player's). Each wheel is a ray cast down from its mount with a spring and damper, so the body rides over
/// the ground and tilts with it; grip and steering act on the body's velocity at the ground.
/// The tuning fields make one model differ from another the way its stat bars say.
/// <para>Frame: +Z forward, +Y up, +X right; the object's origin rests <see cref="RideHeight"/>
/// above the ground (0: a model built standing on its origin). The chassis collider should keep
/// clear of the ground by the height of a kerb.</para>
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Forward acceleration at full throttle on flat ground, m/s².</summary>
    public float Acceleration = 6f;
    /// <summary>Highest forward speed, m/s.</summary>
    public float TopSpeed = 16f;
    /// <summary>0..1: how sharply it turns and how well its tyres hold sideways.</summary>
    public float Handling = 0.5f;
    /// <summary>Mass of the vehicle, kg; written into the body.</summary>
    public float Mass = 350f;
    /// <summary>Front wheel lock at a standstill, degrees; 0 takes it from <see cref="Handling"/> (26 to 40).</summary>
    public float SteerAngle;

    /// <summary>Top speed in reverse as a share of <see cref="TopSpeed"/>.</summary>
    public float ReverseShare = 0.4f;
    /// <summary>Pull in reverse as a share of <see cref="Acceleration"/>: a rickshaw backs out of
    /// a tight spot briskly, in its lowest gear.</summary>
    public float ReversePull = 0.85f;
    /// <summary>Deceleration of the foot brake at full pedal, m/s².</summary>
    public float BrakeDeceleration = 9f;
    /// <summary>Deceleration of the handbrake, m/s²; it also loosens the rear tyres.</summary>
    public float HandbrakeDeceleration = 7f;

    /// <summary>Distance between the front wheel and the rear axle, metres.</summary>
    public float WheelBase = 1.9f;
    /// <summary>Distance between the two rear wheels, metres.</summary>
    public float TrackWidth = 1.2f;
    public float WheelRadius = 0.3f;
    /// <summary>How far a wheel can travel on its spring, metres.</summary>
    public float SuspensionTravel = 0.3f;
    /// <summary>Height of the object's origin above the ground with the springs at rest, metres.</summary>
    public float RideHeight;
    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask = -1;

    /// <summary>Optional wheel objects, turned to show rolling and steering.</summary>
    public SceneObject? FrontWheel, RearLeftWheel, RearRightWheel;

    /// <summary>Seconds on its side or roof, nearly still, before it puts itself back on its wheels.</summary>
    public float RightingDelay = 1.5f;

    /// <summary>The controls as the driver holds them; read at every physics step.</summary>
    public DriveInput Input;

    private const float UprightStiffness = 10f;
    private const float UprightDamping = 4f;
    // At walking pace the bars turn further than at speed (up to this much more), so the
    // rickshaw can be worked round a tight corner or out of a bay.
    private const float LowSpeedLockBoost = 0.4f;
    // The quickest the body turns, degrees per second, from the loosest handling to the sharpest.
    private const float MinTurnRate = 58f;
    private const float MaxTurnRate = 78f;
    private const float LowSpeedLockBelow = 5f;
    // A change of the body's horizontal velocity between steps bigger than this, m/s, that the
    // controller did not make, is a knock against something solid.
    private const float KnockSpeed = 0.25f;
    // For this long after a knock the tyres let the body slide and turn the way it was pushed.
    private const float KnockSeconds = 0.3f;
    // A knock is head-on when the push comes within this of straight against the heading:
    // a post or bollard met that way stops the rickshaw; met glancingly it is slid past.
    private const float HeadOnCosine = 0.8f;
    private const float UprightForKnocks = 0.95f;
    // Speed lost per second while scraping along something solid.
    private const float ScrapeLoss = 1.2f;
    // How quickly a glancing knock turns the heading along what was hit, per second.
    private const float DeflectRate = 2.5f;
    // Turn per unit of push, rad/s per m/s, from which a knock counts as caught on a corner.
    private const float CornerTwist = 0.35f;
    // Sideways acceleration off a corner the rickshaw is caught on, m/s².
    private const float CornerSlip = 12f;

    private readonly Vector3[] _mounts = new Vector3[3];
    private readonly float[] _compression = new float[3];
    private RigidBody _body = null!;
    private float _spin;
    private float _steerAngle;
    private float _tippedSeconds;
    private Vector3 _velocityLeft;
    private float _yawLeft;
    private float _knocked;
    private Vector3 _knockNormal;
    private float _knockSide;

    /// <summary>Signed speed along the vehicle's forward axis, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }

    /// <summary>How many wheels touched the ground in the last step.</summary>
    public int WheelsOnGround { get; private set; }

    /// <summary>Steering angle of the front wheel in the last step, degrees.</summary>
    public float CurrentSteerAngle => _steerAngle * 180f / MathF.PI;

    /// <summary>The front wheel's angle at full steering lock at <paramref name="speed"/> m/s,
    /// radians: the lock narrows with speed so a full turn of the bars stays drivable.</summary>
    public float SteerLimitAt(float speed)
    {
        var lockDegrees = SteerAngle > 0 ? SteerAngle : float.Lerp(26f, 40f, Math.Clamp(Handling, 0f, 1f));
        var slow = 1f + LowSpeedLockBoost * MathF.Max(0f, 1f - MathF.Abs(speed) / LowSpeedLockBelow);
        return lockDegrees * slow * MathF.PI / 180f / (1f + speed * speed / 400f);
    }

    protected internal override void OnActivate()
    {
        _body = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Name} has no rigid body to drive");
        _body.Mass = Mass;
        _body.ContinuousCollision = true;
    }

    /// <summary>Stands the vehicle still where it now is, and forgets how it was moving: a vehicle
    /// put down somewhere else must not take the stop for a knock, or it would slide off sideways
    /// from its new place as if caught on a corner.</summary>
    public void Halt()
    {
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _velocityLeft = Vector3.Zero;
        _yawLeft = 0f;
        _knocked = 0f;
        Speed = 0f;
    }

    protected internal override void EachPhysicsStep()
    {
        var dt = Time.DeltaTime;
        if (_body.Mass != Mass) _body.Mass = Mass;
        if (_body.IsKinematic || dt <= 0)
        {
            _velocityLeft = _body.Velocity;
            Speed = 0;
            WheelsOnGround = 0;
            _tippedSeconds = 0;
            return;
        }

        var o = Object;
        var up = o.Up;
        var physics = Scene.Physics;
        // The mounts sit where a wheel at rest leaves half its travel free above the ground.
        var mountY = WheelRadius + SuspensionTravel * 0.5f - RideHeight;
        _mounts[0] = new Vector3(0, mountY, WheelBase / 2);
        _mounts[1] = new Vector3(-TrackWidth / 2, mountY, -WheelBase / 2);
        _mounts[2] = new Vector3(TrackWidth / 2, mountY, -WheelBase / 2);

        // Suspension: the body's centre is its origin, midway between the front wheel and the
        // rear axle, so the front spring carries half the weight and each rear one a quarter;
        // each holds its share at half its travel, so the body rides level.
        var g = physics.Gravity.Length();
        var rayLength = SuspensionTravel + WheelRadius;
        var groundNormal = Vector3.Zero;
        var onGround = 0;
        for (var i = 0; i < _mounts.Length; i++)
        {
            var share = i == 0 ? 0.5f : 0.25f;
            var stiffness = Mass * share * g / (SuspensionTravel * 0.5f);
            var damping = 2f * 0.7f * MathF.Sqrt(stiffness * Mass * share);
            var origin = o.TransformPoint(_mounts[i]);
            if (!physics.Raycast(origin, -up, rayLength, GroundMask, out var hit, _body))
            {
                _compression[i] = 0;
                continue;
            }
            onGround++;
            // A mount inside something (a kerb's edge) gives no normal: count it as level ground.
            groundNormal += hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var compression = rayLength - hit.Distance;
            // Measured from the spring itself, so driving fast over tilted ground is not mistaken for a bump.
            var closing = _compression[i] > 0 ? (compression - _compression[i]) / dt : 0f;
            _compression[i] = compression;
            var force = MathF.Max(0f, stiffness * compression + damping * closing);
            _body.AddForceAtPosition(up * force, origin);
        }
        WheelsOnGround = onGround;

        // One pedal axis: the foot brake pulls against the throttle, and reverses once stopped.
        var throttle = Math.Clamp(Input.Throttle, 0f, 1f) - Math.Clamp(Input.Brake, 0f, 1f);
        var steer = Math.Clamp(Input.Steer, -1f, 1f);
        var handbrake = Input.Handbrake;
        var velocity = _body.Velocity;
        var angular = _body.AngularVelocity;
        SenseKnock(velocity, Vector3.Dot(angular, up), dt);

        if (onGround >= 2)
        {
            var normal = Vector3.Normalize(groundNormal);
            var forward = o.Forward - normal * Vector3.Dot(o.Forward, normal);
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : o.Forward;
            var right = Vector3.Cross(normal, forward);
            var forwardSpeed = Vector3.Dot(velocity, forward);
            var sideSpeed = Vector3.Dot(velocity, right);

            var newForward = Longitudinal(forwardSpeed, throttle, handbrake, dt);
            var knocked = _knocked > 0;
            var glancing = knocked && (Vector3.Dot(forward, -_knockNormal) < HeadOnCosine || _knockSide != 0);
            if (knocked) newForward = Toward(newForward, 0f, ScrapeLoss * dt);
            // Knocked, the tyres give: the push the body got is not cancelled, so it slides off
            // what it hit instead of being held against it.
            var grip = float.Lerp(6f, 14f, Math.Clamp(Handling, 0f, 1f)) * (handbrake ? 0.3f : 1f) * (knocked ? 0.15f : 1f);
            var newSide = sideSpeed * MathF.Max(0f, 1f - grip * dt);
            velocity += forward * (newForward - forwardSpeed) + right * (newSide - sideSpeed);

            // Steering as a bicycle: the yaw rate a front wheel at this angle gives, held under
            // the sideways acceleration the tyres can bear.
            var handling = Math.Clamp(Handling, 0f, 1f);
            _steerAngle = steer * SteerLimitAt(forwardSpeed);
            var yawRate = newForward * MathF.Tan(_steerAngle) / WheelBase;
            var maxLateral = float.Lerp(6f, 10f, handling) * (handbrake ? 1.5f : 1f);
            if (MathF.Abs(newForward) > 0.5f)
                yawRate = Math.Clamp(yawRate, -maxLateral / MathF.Abs(newForward), maxLateral / MathF.Abs(newForward));
            // However tight the lock, the rickshaw comes round at a pace a rider holding a key can
            // follow: half a turn takes two to three seconds.
            var maxYaw = float.Lerp(MinTurnRate, MaxTurnRate, handling) * MathF.PI / 180f;
            yawRate = Math.Clamp(yawRate, -maxYaw, maxYaw);
            if (glancing)
            {
                // Left alone, the rickshaw turns along what it scrapes; a rider steering is obeyed,
                // or steering away from a wall would be fought back onto it.
                if (MathF.Abs(steer) < 0.1f) yawRate += DeflectRate * Deflection(forward, normal, newForward);
                // Caught on a corner: step aside, off the side it was caught on.
                velocity -= right * (_knockSide * CornerSlip * dt);
            }
            var currentYaw = Vector3.Dot(angular, normal);
            var response = float.Lerp(6f, 12f, handling);
            // Letting go of the bars straightens the rickshaw at once: a tap does not run on.
            if (MathF.Abs(yawRate) < MathF.Abs(currentYaw) || yawRate * currentYaw < 0) response *= 2.5f;
            // A positive rate about up turns forward (+Z) toward the vehicle's right (+X).
            angular += normal * ((yawRate - currentYaw) * MathF.Min(1f, response * dt));
        }
        else
        {
            _steerAngle = steer * 0.3f;
        }

        // Keep it upright: a spring toward world up and a damper on rolling and pitching.
        var tilt = Vector3.Cross(up, Vector3.UnitY);
        angular += tilt * (UprightStiffness * dt);
        var aboutUp = up * Vector3.Dot(angular, up);
        angular -= (angular - aboutUp) * MathF.Min(1f, UprightDamping * dt);

        _body.Velocity = velocity;
        _body.AngularVelocity = angular;
        _velocityLeft = velocity;
        _yawLeft = Vector3.Dot(angular, up);
        Speed = Vector3.Dot(velocity, o.Forward);
        RightIfTipped(dt);
    }

    /// <summary>Notices what the last step's contacts did to the velocity left there: a sideways
    /// or backward push is something solid met, and its direction is the way off it.</summary>
    private void SenseKnock(Vector3 velocity, float yaw, float dt)
    {
        _knocked = MathF.Max(0f, _knocked - dt);
        var push = velocity - _velocityLeft;
        push.Y = 0;
        // Rolling back onto its wheels, the body's own fall pushes it about: that is no knock.
        if (push.Length() < KnockSpeed || Object.Up.Y < UprightForKnocks) return;
        _knocked = KnockSeconds;
        _knockNormal = Vector3.Normalize(push);
        // A push through the middle of the nose only slows the body; one at a corner also turns
        // it, toward the side it was caught on (a push back on the right turns it right).
        var twist = (yaw - _yawLeft) / push.Length();
        var backward = Vector3.Dot(_knockNormal, Object.Forward) * MathF.Sign(Speed == 0 ? 1 : Speed);
        _knockSide = backward < -0.5f && MathF.Abs(twist) > CornerTwist ? MathF.Sign(twist) : 0f;
    }

    /// <summary>-1..1: which way, and how far, the heading must turn to run along what was hit;
    /// positive turns right. Going backward, the heading turns the other way to the same end.</summary>
    private float Deflection(Vector3 forward, Vector3 normal, float speed)
    {
        var along = forward - _knockNormal * Vector3.Dot(forward, _knockNormal);
        if (along.LengthSquared() < 1e-6f) return 0f;
        along = Vector3.Normalize(along);
        // Sine of the angle from forward to along, about the up axis.
        var turn = Vector3.Dot(Vector3.Cross(forward, along), normal);
        return turn * MathF.Sign(speed);
    }

    /// <summary>The forward speed after one step of throttle, brake and rolling resistance.</summary>
    private float Longitudinal(float speed, float throttle, bool handbrake, float dt)
    {
        var reverseTop = TopSpeed * ReverseShare;
        if (handbrake) return Toward(speed, 0f, HandbrakeDeceleration * dt);
        if (throttle > 0.01f)
        {
            if (speed < -0.3f) return Toward(speed, 0f, BrakeDeceleration * throttle * dt);
            // Full pull up to 85 % of top speed, fading to nothing at top speed.
            var taper = Math.Clamp((1f - speed / TopSpeed) / 0.15f, 0f, 1f);
            return speed + Acceleration * throttle * taper * dt - Resistance(speed) * dt;
        }
        if (throttle < -0.01f)
        {
            if (speed > 0.3f) return Toward(speed, 0f, BrakeDeceleration * -throttle * dt);
            var taper = Math.Clamp((1f + speed / reverseTop) / 0.15f, 0f, 1f);
            return speed + Acceleration * ReversePull * throttle * taper * dt + Resistance(-speed) * dt;
        }
        // Rolling with the throttle off: engine braking and rolling resistance.
        return Toward(speed, 0f, 1.2f * dt);
    }

    private static float Resistance(float speed) => speed > 0 ? 0.05f + 0.0005f * speed * speed : 0f;

    private static float Toward(float value, float target, float maxStep) =>
        value < target ? MathF.Min(value + maxStep, target) : MathF.Max(value - maxStep, target);

    private void RightIfTipped(float dt)
    {
        var o = Object;
        var upright = Vector3.Dot(o.Up, Vector3.UnitY);
        if (upright > 0.5f || _body.Velocity.Length() > 3f)
        {
            _tippedSeconds = 0;
            return;
        }
        _tippedSeconds += dt;
        if (_tippedSeconds < RightingDelay) return;
        _tippedSeconds = 0;
        var forward = o.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-4f) forward = o.Up with { Y = 0 };
        if (forward.LengthSquared() < 1e-4f) forward = Vector3.UnitZ;
        o.SetPositionAndRotation(o.Position + Vector3.UnitY * 1.2f, SceneObject.LookRotation(forward, Vector3.UnitY));
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _velocityLeft = Vector3.Zero;
    }

    protected internal override void EachFrame()
    {
        _spin += Speed / MathF.Max(WheelRadius, 0.05f) * Time.DeltaTime;
        _spin %= MathF.Tau;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        if (FrontWheel is not null) FrontWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle) * roll;
        if (RearLeftWheel is not null) RearLeftWheel.LocalRotation = roll;
        if (RearRightWheel is not null) RearRightWheel.LocalRotation = roll;
    }
}
