using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Rigs;

/// <summary>
/// Looks around with the pointer: up and down tilts this camera, never past straight up or
/// straight down; sideways turns the walker's body, which the camera rides on.
/// </summary>
public sealed class MouseClaming : Component
{
    public const float MaxPitch = 90f;

    public float sensitivity = 100f;
    public SceneObject bodyTarget = null!;
    /// <summary>The camera's pitch in degrees; negative looks up.</summary>
    public float Rotation;

    protected override void OnStart() => Engine.Input.PointerLocked = true;

    protected override void EachFrame()
    {
        var input = Engine.Input;
        var dt = Time.DeltaTime;
        var turn = input.GetAxis(InputNames.MouseX) * sensitivity * dt;
        var tilt = input.GetAxis(InputNames.MouseY) * sensitivity * dt;
        Rotation = Math.Clamp(Rotation - tilt, -MaxPitch, MaxPitch);
        Object.LocalRotation = SceneObject.Euler(Rotation, 0, 0);
        bodyTarget.Rotate(new System.Numerics.Vector3(0, turn, 0));
    }
}
