using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On the player's vehicle: the engine runs from its start until the tank is empty or the level
/// has its result, its revs following the road speed through three gears, rising with the
/// throttle and falling back on the overrun, and it catches on a start sound and dies on a stop
/// sound; the tyres squeal under hard braking at speed or a handbrake slide; a knock against
/// something thuds; the horn sounds on its button. All keep quiet while the game stands still,
/// so a paused town is a silent one.
/// </summary>
public sealed class RickshawSounds : Component
{
    /// <summary>Revs as the engine loop's pitch: 1 is idle; the top gear at full speed runs at <see cref="TopRevs"/>.</summary>
    public const float IdleRevs = 1f, TopRevs = 2.6f;
    // Where each gear takes over, as shares of top speed, and the revs it starts on: pulling away,
    // the first gear winds up and the change drops the revs, heard as the rickshaw gathers pace.
    private static readonly float[] GearFrom = [0f, 0.3f, 0.62f];
    private static readonly float[] GearRevsFrom = [IdleRevs, 1.55f, 1.8f];
    // The throttle opens the revs above the road speed's a little (the clutch and tyres give); a
    // standing rickshaw revved freely rises this far.
    private const float ThrottleRevs = 0.25f, FreeRevs = 1.9f;
    // Revs per second up under throttle and down on the overrun: quick up, slower down.
    private const float RevsRise = 3f, RevsFall = 1.6f;
    // Loudness of the engine: idling, and what the throttle (the load) and the revs add.
    private const float IdleVolume = 0.45f, LoadVolume = 0.3f, RevsVolume = 0.25f;
    // A tyre squeals from this speed under at least this much brake, or a handbrake.
    private const float SquealSpeed = 4f, SquealBrake = 0.6f;
    // A knock is heard from this change of speed in a frame, fullest at the second, and only
    // when it is sharper than any brake (the rickshaw's brakes manage 9 m/s²).
    private const float KnockFrom = 1.5f, KnockFull = 8f, KnockDeceleration = 30f;

    public AudioSource EngineSound = null!;
    /// <summary>Plays the engine's start and stop, and the knocks: one-shots beside the running engine.</summary>
    public AudioSource EffectsSound = null!;
    public AudioSource SquealSound = null!;
    public AudioSource HornSound = null!;
    public AudioClip HornClip = null!;
    public AudioClip? StartClip, StopClip, KnockClip;
    public VehicleController Vehicle = null!;

    private float _revs = IdleRevs;
    private bool _started, _hadBody;
    private Vector3 _lastVelocity, _lastPosition;

    private RigidBody Body => _body ??= GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Name} has no rigid body");
    private RigidBody? _body;

    /// <summary>The engine's revs now, as the loop's pitch.</summary>
    public float Revs => _revs;

    /// <summary>The gear the road speed puts the rickshaw in, 0 for first.</summary>
    public int Gear { get; private set; }

    protected override void EachFrame()
    {
        var gm = GameManager.instance;
        var live = gm is not null && Time.TimeScale > 0 && !gm.ClocksStopped;
        var fuelled = gm is not null && gm.StartEngine && gm.imgPetrol.FillAmount > 0;
        var running = live && fuelled;
        // The start and stop are heard once each: a pause only hushes the engine.
        if (fuelled && !_started && live && StartClip is not null) Effect(StartClip, 1);
        if (!fuelled && _started && StopClip is not null) Effect(StopClip, 1);
        if (fuelled && live) _started = true;
        else if (!fuelled) _started = false;
        if (running != EngineSound.IsPlaying)
        {
            if (running) EngineSound.Play();
            else EngineSound.Stop();
        }
        if (running) Rev();
        Squeal(live);
        if (live) Knock();
        else _hadBody = false;
        if (live && Engine.Input.GetButtonDown(InputNames.Horn)) HornSound.PlayOneShot(HornClip);
    }

    private void Rev()
    {
        var input = Vehicle.Input;
        var throttle = Math.Clamp(MathF.Max(input.Throttle, input.Brake * (Vehicle.Speed < 0.5f ? 1 : 0)), 0f, 1f);
        var pace = Math.Clamp(MathF.Abs(Vehicle.Speed) / Vehicle.TopSpeed, 0f, 1f);
        var gear = GearFrom.Length - 1;
        while (gear > 0 && pace < GearFrom[gear]) gear--;
        Gear = gear;
        var gearTop = gear + 1 < GearFrom.Length ? GearFrom[gear + 1] : 1f;
        var road = float.Lerp(GearRevsFrom[gear], TopRevs, (pace - GearFrom[gear]) / (gearTop - GearFrom[gear]));
        // A frozen or stuck rickshaw revved hard still sounds revved.
        var target = MathF.Max(road + throttle * ThrottleRevs, IdleRevs + throttle * (FreeRevs - IdleRevs) * (1 - pace));
        // The overrun: off the throttle the engine is pushed by the wheels, a touch under the road's revs.
        if (throttle < 0.05f) target = MathF.Max(IdleRevs, road - 0.08f);
        var dt = Time.DeltaTime;
        _revs = target > _revs ? MathF.Min(target, _revs + RevsRise * dt) : MathF.Max(target, _revs - RevsFall * dt);
        EngineSound.Pitch = _revs;
        EngineSound.Volume = Math.Min(1f, IdleVolume + LoadVolume * throttle + RevsVolume * (_revs - IdleRevs) / (TopRevs - IdleRevs));
    }

    private void Squeal(bool live)
    {
        var input = Vehicle.Input;
        var speed = MathF.Abs(Vehicle.Speed);
        var grip = input.Handbrake ? 1f : Math.Clamp((input.Brake - SquealBrake) / (1 - SquealBrake), 0f, 1f);
        var squealing = live && Vehicle.Speed > SquealSpeed && grip > 0 && Vehicle.WheelsOnGround > 0;
        if (squealing)
        {
            SquealSound.Volume = grip * Math.Min(1f, speed / (2 * SquealSpeed));
            SquealSound.Pitch = 0.9f + 0.2f * Math.Min(1f, speed / Vehicle.TopSpeed);
            if (!SquealSound.IsPlaying) SquealSound.Play();
        }
        else if (SquealSound.IsPlaying) SquealSound.Stop();
    }

    // A knock is what no brake does: the velocity thrown by more than brakes or the handbrake
    // manage in a frame. A teleport (the reset, a bay setting the rickshaw on its mark) is no knock.
    private void Knock()
    {
        var body = Body;
        var velocity = body.Velocity;
        var position = Object.Position;
        var dt = Time.DeltaTime;
        if (KnockClip is not null && _hadBody && !body.IsKinematic && dt > 0
            && Vector3.Distance(position, _lastPosition) < 1 + 2 * _lastVelocity.Length() * dt)
        {
            var jolt = Vector3.Distance(velocity, _lastVelocity);
            if (jolt > KnockFrom && jolt / dt > KnockDeceleration)
                Effect(KnockClip, Math.Min(1f, 0.3f + 0.7f * (jolt - KnockFrom) / (KnockFull - KnockFrom)));
        }
        _hadBody = !body.IsKinematic;
        _lastVelocity = velocity;
        _lastPosition = position;
    }

    private void Effect(AudioClip clip, float volume)
    {
        EffectsSound.Volume = volume;
        EffectsSound.PlayOneShot(clip);
    }
}
