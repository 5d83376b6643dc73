using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// Poses a figure from its animation parameters every frame, easing from pose to pose:
/// "SitCar" seats it; "Vertical" above 0 (or being moved along the ground) walks it, the cycle
/// quicker as the value grows, unless "Stop" holds it still; "HandCall" raises an arm to hail a
/// rickshaw; "Waving" waves an arm high overhead; "talking" holds the phone to the ear; "Mirror"
/// swaps the sides of the walk and of the gestures; "state" picks a gesture of the story scenes:
/// 1 sets off walking, 2 looks at a ringing phone, 3 crosses the arms, 4 gives a wave of the
/// hand after a call, 5 answers the phone. "Driving" (with "SitCar") reaches both hands forward
/// to a rickshaw's handlebar: the rickshaw's own driver. Poses are only seen, so nothing is
/// posed while no host draws, nor while the figure is out of every camera's sight; a figure that
/// only stands and breathes, seen in its far form alone, settles and then holds still (its breath
/// moves its head a centimetre or two, under a pixel there), so its pose costs nothing and the far
/// form can be drawn as one shape.
/// </summary>
public sealed class ActorPose : Component
{
    /// <summary>Height of the hip joints above the feet when standing, before the look's height factor.</summary>
    public const float StandingHipHeight = 0.95f;
    /// <summary>The name of a vehicle's seat anchor: a figure seated under it settles onto the seat.</summary>
    public const string SeatAnchorName = "SitPoint";
    /// <summary>Height of the hip joints above the ground when seated: on a rickshaw's bench.</summary>
    public const float SeatedHipHeight = 1.12f;
    /// <summary>Bool parameter of the rickshaw's own driver: seated with the hands on the handlebar.</summary>
    public static readonly AnimatorParameter Driving = AnimatorParameter.Of("Driving");

    private const float Ease = 12f;
    private const float MovingSpeed = 0.3f;
    private const float WalkingSpeedForOneTenth = 0.7f; // metres per second that count as "Vertical" 0.1
    /// <summary>A figure holding still stops easing once every joint is this near its pose, in degrees.</summary>
    private const float Settled = 0.05f;

    public ActorRig Rig = null!;

    private Animator _animator = null!;
    private FarForm? _farForm;
    private Joints _current = Joints.Standing;
    private float _clock;
    private float _walkPhase;
    private Vector3 _lastLocal;
    private bool _hasLast;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>()!;
        _farForm = Rig.Figure.GetComponent<FarForm>();
        Apply(_current);
    }

    protected override void EachFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0 || !Engine.IsDrawn) return;
        if (Object.OutOfSight)
        {
            // Back in sight, its pace is not worked out from the whole way it went meanwhile.
            _hasLast = false;
            return;
        }
        _clock += dt;

        // Ground speed of the figure in its parent's space: a walking agent moves it, a vehicle
        // carrying it (as its parent) does not.
        var local = Object.LocalPosition;
        var groundSpeed = _hasLast ? new Vector2(local.X - _lastLocal.X, local.Z - _lastLocal.Z).Length() / dt : 0f;
        _lastLocal = local;
        _hasLast = true;

        var target = Target(groundSpeed, dt, out var moving);
        var (state, onPhone) = Gesture(_animator);
        Rig.Phone.SetActive(onPhone || state is 2 or 5);
        if (!moving && _farForm is { DrawnFar: true })
        {
            // The breath is not seen from here: the figure eases to its pose and holds still there.
            target.Lean = _current.Lean;
            if (Joints.Within(_current, target, Settled)) return;
        }
        var ease = 1 - MathF.Exp(-Ease * dt);
        _current = Joints.Blend(_current, target, ease);
        Apply(_current);
        SettleOnSeat(ease);
    }

    /// <summary>The story gesture and whether the phone is at the ear. A caller's "Calling" reads as
    /// the driver's gestures: 1 dialling (the phone held in front), 2 and 3 on the line, 4 the wave
    /// after hanging up.</summary>
    private static (int State, bool OnPhone) Gesture(Animator a)
    {
        var state = a.GetInteger(ActorParameters.State);
        var calling = a.GetInteger(PhoneCall.Calling);
        if (calling == 1) state = 2;
        else if (calling == 4) state = 4;
        return (state, a.GetBool(PhoneCall.Talking) || calling is 2 or 3);
    }

    /// <param name="moving">Set when the pose moves of itself (walking, waving, hailing, a wave of
    /// the hand), beyond a standing figure's breath.</param>
    private Joints Target(float groundSpeed, float dt, out bool moving)
    {
        var a = _animator;
        var mirror = a.GetBool(ActorParameters.Mirror);
        var (state, onPhone) = Gesture(a);
        var seated = a.GetBool(ActorParameters.SitCar);
        var pace = a.GetFloat(ActorParameters.Vertical);
        if (pace <= 0 && groundSpeed > MovingSpeed) pace = groundSpeed / WalkingSpeedForOneTenth * 0.1f;
        if (pace <= 0 && state == 1) pace = 0.2f;
        var walking = !seated && pace > 0 && !a.GetBool(PhoneCall.Stop);
        moving = walking;

        var j = seated ? a.GetBool(Driving) ? Joints.Driving : Joints.Seated : Joints.Standing;
        if (!seated)
        {
            // A slow breath keeps a standing figure from looking frozen.
            j.Lean = 1.5f * MathF.Sin(_clock * 1.7f);
        }
        if (walking)
        {
            var cyclesPerSecond = Math.Clamp(1.1f + 3.5f * pace, 0.5f, 4.5f);
            _walkPhase = (_walkPhase + dt * cyclesPerSecond * MathF.Tau) % MathF.Tau;
            var phase = mirror ? _walkPhase + MathF.PI : _walkPhase;
            var swing = Math.Clamp(22f + 40f * pace, 20f, 45f);
            var s = MathF.Sin(phase);
            var c = MathF.Cos(phase);
            j.HipPitch = new Vector2(-swing * s, swing * s);
            j.Knee = new Vector2(1.3f * swing * MathF.Max(0, c), 1.3f * swing * MathF.Max(0, -c));
            j.ArmPitch = new Vector2(0.8f * swing * s, -0.8f * swing * s);
            j.Elbow = new Vector2(-20f, -20f);
            j.Lean = 4f;
            j.Lift = 0.03f * MathF.Abs(c) - 0.02f;
        }

        // Gestures take one arm: the right, or the left when mirrored.
        var arm = mirror ? 0 : 1;
        var outward = arm == 1 ? 1f : -1f;
        if (onPhone || state == 5)
        {
            arm = 1; // the phone is in the right hand
            // Elbow raised forward and out, forearm folded back: the phone lies against the ear.
            j.ArmPitch[arm] = -80f;
            j.ArmYaw[arm] = -60f;
            j.ArmRoll[arm] = 80f;
            j.Elbow[arm] = -140f;
            j.HeadRoll = 8f;
        }
        else if (a.GetBool(ActorParameters.Waving) && seated)
        {
            // Under a canopy: the upper arm out to the side, the forearm up and swaying.
            j.ArmPitch[arm] = -20f;
            j.ArmRoll[arm] = outward * (50f + 15f * MathF.Sin(_clock * MathF.Tau * 1.8f));
            moving = true;
            j.Elbow[arm] = -100f;
        }
        else if (a.GetBool(ActorParameters.Waving))
        {
            // An arm high over the head, swept side to side: readable from far behind.
            j.ArmPitch[arm] = -15f;
            j.ArmRoll[arm] = outward * (150f + 25f * MathF.Sin(_clock * MathF.Tau * 1.8f));
            moving = true;
            j.Elbow[arm] = -25f;
            j.HeadPitch = -10f;
        }
        else if (a.GetBool(ActorParameters.HandCall))
        {
            // Hailing: the arm out towards the road at shoulder height, the hand beckoning.
            j.ArmPitch[arm] = -100f;
            j.ArmRoll[arm] = outward * 35f;
            j.Elbow[arm] = -25f - 25f * (0.5f + 0.5f * MathF.Sin(_clock * MathF.Tau * 2.2f));
            moving = true;
            j.HeadPitch = -5f;
        }
        else
        {
            switch (state)
            {
                case 2: // looking at the ringing phone held in front
                    j.ArmPitch[1] = -55f;
                    j.Elbow[1] = -75f;
                    j.ArmYaw[1] = -20f;
                    j.HeadPitch = 25f;
                    break;
                case 3: // arms crossed
                    for (var s = 0; s < 2; s++)
                    {
                        j.ArmPitch[s] = -35f;
                        j.ArmYaw[s] = s == 1 ? -35f : 35f;
                        j.Elbow[s] = -105f;
                    }
                    break;
                case 4: // a wave of the hand: the call is over
                    j.ArmPitch[arm] = -70f;
                    j.ArmRoll[arm] = outward * (20f + 15f * MathF.Sin(_clock * MathF.Tau * 1.5f));
                    moving = true;
                    j.Elbow[arm] = -60f;
                    break;
            }
        }
        return j;
    }

    /// <summary>
    /// A figure seated while it hangs under a rickshaw's seat anchor slides its body (not its root,
    /// which stays where the game put it) onto the anchor and turns to face the way the seat does,
    /// as a person climbing in would; anywhere else the body stays on the root.
    /// </summary>
    private void SettleOnSeat(float ease)
    {
        var figure = Rig.Figure;
        var onSeat = _animator.GetBool(ActorParameters.SitCar) && Object.Parent is { Name: SeatAnchorName };
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (onSeat)
        {
            var toRoot = Quaternion.Inverse(Object.LocalRotation);
            position = Vector3.Transform(-Object.LocalPosition, toRoot);
            rotation = toRoot;
        }
        figure.LocalPosition = Vector3.Lerp(figure.LocalPosition, position, ease);
        figure.LocalRotation = Quaternion.Slerp(figure.LocalRotation, rotation, ease);
    }

    private void Apply(in Joints j)
    {
        var r = Rig;
        r.Hips.LocalPosition = new Vector3(0, StandingHipHeight + j.Lift, 0);
        r.Spine.LocalRotation = SceneObject.Euler(j.Lean, 0, 0);
        r.Head.LocalRotation = SceneObject.Euler(j.HeadPitch, 0, j.HeadRoll);
        for (var s = 0; s < 2; s++)
        {
            r.Shoulders[s].LocalRotation = SceneObject.Euler(j.ArmPitch[s], j.ArmYaw[s], j.ArmRoll[s]);
            r.Elbows[s].LocalRotation = SceneObject.Euler(j.Elbow[s], 0, 0);
            r.Legs[s].LocalRotation = SceneObject.Euler(j.HipPitch[s], 0, 0);
            r.Knees[s].LocalRotation = SceneObject.Euler(j.Knee[s], 0, 0);
        }
    }

    /// <summary>Joint angles in degrees (pairs are left, right) and the hips' rise above standing.</summary>
    private struct Joints
    {
        public float Lift, Lean, HeadPitch, HeadRoll;
        public Vector2 ArmPitch, ArmYaw, ArmRoll, Elbow, HipPitch, Knee;

        // Arms hang a little away from the body, elbows soft.
        public static Joints Standing => new()
        {
            ArmRoll = new Vector2(-6f, 6f),
            Elbow = new Vector2(-10f, -10f),
        };

        // Thighs along the bench, shins down to the floor, hands on the lap, leaning on the backrest.
        public static Joints Seated => new()
        {
            Lift = SeatedHipHeight - StandingHipHeight,
            Lean = -8f,
            HipPitch = new Vector2(-88f, -88f),
            Knee = new Vector2(88f, 88f),
            ArmPitch = new Vector2(-25f, -25f),
            ArmRoll = new Vector2(-4f, 4f),
            Elbow = new Vector2(-55f, -55f),
        };

        // Upright on the driver's seat, both hands forward and down on the handlebar, short of the cowl.
        public static Joints Driving => Seated with
        {
            Lean = 2f,
            ArmPitch = new Vector2(-18f, -18f),
            ArmRoll = new Vector2(-8f, 8f),
            Elbow = new Vector2(-62f, -62f),
        };

        /// <summary>Whether every angle of <paramref name="a"/> is within <paramref name="degrees"/>
        /// of <paramref name="b"/>'s, and the hips within a millimetre.</summary>
        public static bool Within(in Joints a, in Joints b, float degrees) =>
            MathF.Abs(a.Lift - b.Lift) <= 0.001f
            && MathF.Abs(a.Lean - b.Lean) <= degrees && MathF.Abs(a.HeadPitch - b.HeadPitch) <= degrees && MathF.Abs(a.HeadRoll - b.HeadRoll) <= degrees
            && Near(a.ArmPitch, b.ArmPitch, degrees) && Near(a.ArmYaw, b.ArmYaw, degrees) && Near(a.ArmRoll, b.ArmRoll, degrees)
            && Near(a.Elbow, b.Elbow, degrees) && Near(a.HipPitch, b.HipPitch, degrees) && Near(a.Knee, b.Knee, degrees);

        private static bool Near(Vector2 a, Vector2 b, float degrees) => MathF.Abs(a.X - b.X) <= degrees && MathF.Abs(a.Y - b.Y) <= degrees;

        public static Joints Blend(in Joints from, in Joints to, float t) => new()
        {
            Lift = float.Lerp(from.Lift, to.Lift, t),
            Lean = float.Lerp(from.Lean, to.Lean, t),
            HeadPitch = float.Lerp(from.HeadPitch, to.HeadPitch, t),
            HeadRoll = float.Lerp(from.HeadRoll, to.HeadRoll, t),
            ArmPitch = Vector2.Lerp(from.ArmPitch, to.ArmPitch, t),
            ArmYaw = Vector2.Lerp(from.ArmYaw, to.ArmYaw, t),
            ArmRoll = Vector2.Lerp(from.ArmRoll, to.ArmRoll, t),
            Elbow = Vector2.Lerp(from.Elbow, to.Elbow, t),
            HipPitch = Vector2.Lerp(from.HipPitch, to.HipPitch, t),
            Knee = Vector2.Lerp(from.Knee, to.Knee, t),
        };
    }
}

/// <summary>The joints <see cref="ActorPose"/> turns (index 0 is the left side, 1 the right) and the
/// figure pivot that carries them all under the root.</summary>
public sealed record ActorRig(
    SceneObject Figure, SceneObject Hips, SceneObject Spine, SceneObject Head,
    SceneObject[] Shoulders, SceneObject[] Elbows, SceneObject[] Legs, SceneObject[] Knees, SceneObject Phone);
