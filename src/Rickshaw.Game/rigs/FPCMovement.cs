using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Rigs;

/// <summary>
/// A walker on foot: walks with the movement axes in the body's own directions, falls under
/// gravity and jumps from the ground, all through its capsule mover so that walls and kerbs stop it.
/// </summary>
public sealed class FPCMovement : Component
{
    /// <summary>Vertical speed that keeps a standing walker pressed to the ground.</summary>
    public const float GroundedFall = -2f;

    public SceneObject? cube;
    public CharacterMover controller = null!;
    public float speed = 12f;
    public Vector3 velocity;
    public float gravity = -9.8f;
    public float groundDistance = 0.4f;
    public float jumHeight = 3f;
    public SceneObject groundCheck = null!;
    public int groundMask;
    public bool isGround;

    private readonly List<Collider> _ground = new();

    protected override void EachFrame()
    {
        var input = Engine.Input;
        var dt = Time.DeltaTime;
        _ground.Clear();
        // Trigger zones (bays, fuel points) are not something to stand on.
        isGround = Scene.Physics.OverlapSphere(groundCheck.Position, groundDistance, groundMask, _ground, includeTriggers: false) > 0;
        if (isGround && velocity.Y < 0) velocity.Y = GroundedFall;
        if (input.GetButtonDown(InputNames.Jump) && isGround) velocity.Y = MathF.Sqrt(jumHeight * -2f * gravity);

        var body = Object;
        var walk = body.Right * input.GetAxis(InputNames.Horizontal) + body.Forward * input.GetAxis(InputNames.Vertical);
        velocity.Y += gravity * dt;
        controller.Move(walk * speed * dt);
        controller.Move(velocity * dt);
    }
}
