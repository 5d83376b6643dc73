using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// The player at the controls: at each physics step, just before the <see cref="VehicleController"/>
/// on its object steps, hands it what the bindings hold, so a key pressed before a frame moves the
/// vehicle in that frame's step. "Vertical" forward is the throttle and backward the foot brake (which
/// reverses once stopped), "Horizontal" steers, the "Brake" button is the handbrake. A key
/// gives full lock or none; the bars follow it over a moment, as a rider's hands would, so a
/// tap turns a little and a held key turns fully, and they come back quicker than they go.
/// </summary>
[RunsBefore(typeof(VehicleController))]
public sealed class PlayerDriver : Component
{
    /// <summary>How quickly the bars turn toward the held steering, lock per second.</summary>
    public float SteerRate = 4f;
    /// <summary>How quickly they come back toward the middle, lock per second.</summary>
    public float CentreRate = 12f;

    private VehicleController _vehicle = null!;
    private float _steer;

    protected internal override void OnStart() =>
        _vehicle = GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{Object.Name} has no vehicle to drive");

    protected internal override void EachPhysicsStep()
    {
        var pedal = Engine.Input.GetAxis(InputNames.Vertical);
        var wanted = Engine.Input.GetAxis(InputNames.Horizontal);
        var centring = MathF.Abs(wanted) < MathF.Abs(_steer) || wanted * _steer < 0;
        var step = (centring ? CentreRate : SteerRate) * Time.DeltaTime;
        _steer = wanted > _steer ? MathF.Min(_steer + step, wanted) : MathF.Max(_steer - step, wanted);
        _vehicle.Input = new DriveInput
        {
            Throttle = MathF.Max(pedal, 0f),
            Brake = MathF.Max(-pedal, 0f),
            Steer = _steer,
            Handbrake = Engine.Input.GetButton(InputNames.Brake),
        };
    }
}
