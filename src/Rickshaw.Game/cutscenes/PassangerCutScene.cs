using System.Collections;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// On a story scene's passenger character: entry points for the scene's events to set its
/// animation, hold it on its path for a while, and activate another object a little later.
/// </summary>
public sealed class PassangerCutScene : Component
{
    // How long a delayed activation waits, and how long waitAnim holds the character.
    private const float ActivationDelay = 5f;
    private const float HoldSeconds = 5f;
    private const float WalkPace = 0.2f;

    /// <summary>What the pending delayed activation activates: read when its wait ends, so a later
    /// call's object wins.</summary>
    public SceneObject newobject = null!;

    private Animator Anim => GetComponent<Animator>() ?? throw new InvalidOperationException($"{Object.Name} has no animation controller");

    public void HandCall(bool State) => Anim.SetBool(ActorParameters.HandCall, State);

    public void Sitting(bool State) => Anim.SetBool(ActorParameters.SitCar, State);

    public void Vertical(float State) => Anim.SetFloat(ActorParameters.Vertical, State);

    /// <summary>Activates <paramref name="Activeobject"/> five seconds from now.</summary>
    public void ActiveObject(SceneObject Activeobject)
    {
        StartSequence(Activateobjcet());
        newobject = Activeobject;
    }

    /// <summary>Holds the character on its path for five seconds and sets its pace to walking
    /// after <paramref name="time"/> seconds, whichever comes first.</summary>
    public void waitAnim(float time)
    {
        StartSequence(StartAnimAgain(time));
        var mover = GetComponent<WaypointMover>() ?? throw new InvalidOperationException($"{Object.Name} has no waypoint mover");
        mover.Pause(HoldSeconds);
    }

    private IEnumerator Activateobjcet()
    {
        yield return Wait.Seconds(ActivationDelay);
        newobject.SetActive(true);
    }

    private IEnumerator StartAnimAgain(float time)
    {
        yield return Wait.Seconds(time);
        Anim.SetFloat(ActorParameters.Vertical, WalkPace);
    }
}
