using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// What the phone-call cutscenes have in common that is not a step of theirs: the speed they run
/// at, the gestures and parameter names they set on their actors, and reaching an actor's
/// animation controller and path mover with a clear message when the scene left one out.
/// </summary>
public static class PhoneCall
{
    /// <summary>A phone-call scene runs at double speed until the level begins.</summary>
    public const float TimeScale = 2f;

    // The driver's "state" gestures at the moments of a call.
    public const int Ringing = 2;
    public const int Answering = 5;
    public const int HangingUp = 4;
    public const int SettingOff = 1;

    /// <summary>Bool: the actor holds the phone to the ear and talks.</summary>
    public static readonly AnimatorParameter Talking = AnimatorParameter.Of("talking");
    /// <summary>Bool: the actor (or rickshaw) stands still, whatever its path would do.</summary>
    public static readonly AnimatorParameter Stop = AnimatorParameter.Of("Stop");
    /// <summary>Integer: the caller's phone gestures, 1 dialling to 4 hanging up.</summary>
    public static readonly AnimatorParameter Calling = AnimatorParameter.Of("Calling");
    /// <summary>Bool on the default camera: it frames the call.</summary>
    public static readonly AnimatorParameter Call = AnimatorParameter.Of("Call");
    public static readonly AnimatorParameter State = ActorParameters.State;
    public static readonly AnimatorParameter HandCall = ActorParameters.HandCall;
    public static readonly AnimatorParameter Vertical = ActorParameters.Vertical;

    /// <summary>The line every scene writes when its call can be answered, or its talk begins.</summary>
    public const string AttendLine = "Yolo attend wait";

    public static Animator Anim(this SceneObject actor) =>
        actor.GetComponent<Animator>() ?? throw new InvalidOperationException($"{actor.Name} has no animation controller");

    public static WaypointMover Mover(this SceneObject actor) =>
        actor.GetComponent<WaypointMover>() ?? throw new InvalidOperationException($"{actor.Name} has no waypoint mover");

    /// <summary>Sets the actor off along its path from where it stands, a second from now.</summary>
    public static void SetOffInASecond(this SceneObject actor)
    {
        var mover = actor.Mover();
        mover.StartMoving();
        mover.Pause(1);
    }
}
