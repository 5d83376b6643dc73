using System.Collections;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// On a story scene's driver character: lets the scene set its gesture, and lets the level
/// controller have it take a call, stopping for ten seconds before it drives on.
/// </summary>
public sealed class Drivercontroller : Component
{
    public static Drivercontroller? instance { get => Shared<Drivercontroller>.Value; set => Shared<Drivercontroller>.Value = value; }

    // The gestures the phone-call scenes use: answering a call, and setting off.
    public const int AnswerState = 5;
    public const int SetOffState = 1;
    private const float CallSeconds = 10f;

    private Animator Anim => GetComponent<Animator>() ?? throw new InvalidOperationException($"{Object.Name} has no animation controller");

    protected override void OnStart() => instance = this;

    public void Animwork(int State) => Anim.SetInteger(ActorParameters.State, State);

    /// <summary>Takes a call: stops on its path for ten seconds, then sets off again.</summary>
    public void waitforcall()
    {
        Anim.SetInteger(ActorParameters.State, AnswerState);
        var mover = GetComponent<WaypointMover>() ?? throw new InvalidOperationException($"{Object.Name} has no waypoint mover");
        mover.Pause(CallSeconds);
        StartSequence(waiting());
    }

    private IEnumerator waiting()
    {
        yield return Wait.Seconds(CallSeconds);
        Anim.SetInteger(ActorParameters.State, SetOffState);
    }
}
