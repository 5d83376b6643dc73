using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// Entry points for a passenger's animation events and scene events: sets its animation
/// parameters, seats it exactly on the vehicle's seat anchor, lets a seat trigger start the seated
/// pose, and takes the level's current passenger into the vehicle before the drop set-up.
/// </summary>
public sealed class PassangerHandler : Component
{
    public static PassangerHandler? instance { get => Shared<PassangerHandler>.Value; set => Shared<PassangerHandler>.Value = value; }

    private Animator Anim = null!;

    protected override void OnLoad()
    {
        instance = this;
        Anim = GetComponent<Animator>()!;
    }

    /// <summary>Sets "state" on the controller found now, then takes the passenger aboard in two seconds.</summary>
    public void SitPoint(int state)
    {
        GetComponent<Animator>()!.SetInteger(ActorParameters.State, state);
        StartSequence(waiting());
    }

    public void Move(int state) => Anim.SetInteger(ActorParameters.State, state);

    public void Testingstates(float state) => Anim.SetFloat(ActorParameters.Vertical, state);

    public void TestingBool(bool state) => Anim.SetBool(ActorParameters.SitCar, state);

    /// <summary>Seats the passenger exactly on the vehicle's seat anchor.</summary>
    public void ChildPoint()
    {
        var seat = GameManager.instance!.Player.GetComponentInChildren<vehicleHandler>()!.SitPoint;
        Object.SetParent(seat, keepWorldPose: true);
        Object.Position = seat.Position;
        Object.Rotation = seat.Rotation;
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Tag == TriggerTags.Sit) GetComponent<Animator>()!.SetBool(ActorParameters.SitCar, true);
    }

    private IEnumerator waiting()
    {
        yield return Wait.Seconds(2f);
        var gm = GameManager.instance!;
        // Only story play carries its passengers this way.
        if (gm.ModeCount != 0) yield break;
        var fade = Ui_Handler.instance!.FaidInPannel;
        // The fade covers the screen only within this frame: nobody sees the passenger vanish.
        fade.SetActive(true);
        gm.DropPassanger();
        var passenger = gm._levelHandler[gm.LevelCount].Passangers[gm.PassangerCount];
        passenger.SetActive(false);
        passenger.SetParent(vehicleHandler.instance!.SitPoint, keepWorldPose: true);
        fade.SetActive(false);
        vehicleHandler.SetReverse(false);
    }
}
