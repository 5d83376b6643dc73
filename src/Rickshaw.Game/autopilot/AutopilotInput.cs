using Rickshaw.Platform.Input;

namespace Rickshaw.Game.Autopilot;

/// <summary>The controls the autopilot holds, fed to the game as a player's input would be.</summary>
public sealed class AutopilotInput : IInputSource
{
    /// <summary>-1..1 on the "Vertical" axis: throttle forward, brake and reverse backward.</summary>
    public float Throttle;
    /// <summary>-1..1 on the "Horizontal" axis: positive turns toward the vehicle's right.</summary>
    public float Steer;
    public bool Brake;

    public void Release()
    {
        Throttle = 0;
        Steer = 0;
        Brake = false;
    }

    public void Sample(InputFrame frame)
    {
        frame.SetAxis(InputNames.Vertical, Throttle);
        frame.SetAxis(InputNames.Horizontal, Steer);
        frame.SetButton(InputNames.Brake, Brake);
    }
}
