using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// The player at the controls: each frame hands the <see cref="VehicleController"/> on its object
/// what the bindings hold. "Vertical" forward is the throttle and backward the foot brake (which
/// reverses once stopped), "Horizontal" steers, the "Brake" button is the handbrake.
/// </summary>
public sealed class PlayerDriver : Component
{
    private VehicleController _vehicle = null!;

    protected internal override void OnStart() =>
        _vehicle = GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{Object.Name} has no vehicle to drive");

    protected internal override void EachFrame()
    {
        var pedal = Engine.Input.GetAxis(InputNames.Vertical);
        _vehicle.Input = new DriveInput
        {
            Throttle = MathF.Max(pedal, 0f),
            Brake = MathF.Max(-pedal, 0f),
            Steer = Engine.Input.GetAxis(InputNames.Horizontal),
            Handbrake = Engine.Input.GetButton(InputNames.Brake),
        };
    }
}
