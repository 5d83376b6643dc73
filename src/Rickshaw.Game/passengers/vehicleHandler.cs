using System.Collections;
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On the player's vehicle root (tagged "Player", with the rigid body): turns the trigger volumes
/// the vehicle meets into game events. A fuel point fills the tank and holds the vehicle for ten
/// seconds; a pick or drop trigger parks it (frozen at once, the parking gauge fills in two
/// seconds), then boards or lets off the passenger; a waving zone makes its pedestrian wave.
/// </summary>
public sealed class vehicleHandler : Component
{
    public static vehicleHandler? instance { get => Shared<vehicleHandler>.Value; set => Shared<vehicleHandler>.Value = value; }

    // Fill per game second of the refuel progress (10 s from empty) and of the parking gauge (2 s).
    private const float RefuelRate = 0.1f;
    private const float ParkingRate = 0.5f;
    // A pick trigger stays in the scene, inactive, long enough for the pick sequence to read its pose.
    private const float PickTriggerLifetime = 3f;

    /// <summary>The seat anchor: passengers walk to it and ride parented to it.</summary>
    public SceneObject SitPoint = null!;
    /// <summary>The current visit to a fuel point has finished refuelling; any trigger exit clears it.</summary>
    public bool petrol;
    /// <summary>The animation controller of the pedestrian made to wave last.</summary>
    public Animator anim = null!;
    /// <summary>The pick trigger accepted last; the pick sequence sets the vehicle onto its pose.</summary>
    public SceneObject newother = null!;

    /// <summary>True from a pick or drop acceptance until its sequence lets the vehicle drive
    /// again: the vehicle stands in the bay for the passenger and must not be moved away.</summary>
    public bool HoldsForPassenger { get; private set; }

    private RigidBody Body => GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Name} has no rigid body to freeze");

    protected override void OnStart() => instance = this;

    protected override void OnTriggerStay(Collider other)
    {
        // Each reaction is tested on its own, in this order.
        if (other.Tag == TriggerTags.PetrolCollider && !petrol) Refuel(other);
        if (other.Tag == TriggerTags.PickPoint && Park(other)) AcceptPick(other);
        if (other.Tag == TriggerTags.DropPoint && Park(other)) AcceptDrop(other);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Tag != TriggerTags.Waving) return;
        anim = other.Object.GetComponent<Animator>() ?? throw new InvalidOperationException($"waving zone '{other.Name}' has no animation controller");
        anim.SetBool(ActorParameters.Waving, true);
        Engine.Log.Info("Waving");
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Out of a bay before it was accepted (the reset control puts the vehicle back on the
        // road): nothing is left to let it go, so it is let go here, or it would stand frozen.
        if ((other.Tag == TriggerTags.PickPoint || other.Tag == TriggerTags.DropPoint) && !HoldsForPassenger)
            Body.IsKinematic = false;
        petrol = false;
        var gauge = Ui_Handler.instance!.ParkingImage;
        gauge.FillAmount = 0;
        gauge.Object.SetActive(false);
    }

    private void Refuel(Collider fuelPoint)
    {
        var gm = GameManager.instance!;
        var progress = gm.ImagePetrolPannelFiller;
        if (progress.FillAmount < 1)
        {
            gm.FadingPannelPetrol();
            Body.IsKinematic = true;
            progress.FillAmount += RefuelRate * Time.DeltaTime;
        }
        if (progress.FillAmount >= 1)
        {
            petrol = true;
            Body.IsKinematic = false;
            progress.FillAmount = 0;
            gm.BlankPannel.Object.SetActive(false);
            fuelPoint.Object.SetActive(false);
            gm.FuelPointUsed(fuelPoint.Object);
        }
    }

    /// <summary>Freezes the vehicle and fills the parking gauge; true once the gauge is full. No
    /// speed test: the vehicle stands still from the first moment it is in the bay, which is
    /// when enough of it is inside the painted lines with no wheel up on the sidewalk: the
    /// trigger reaches a little further, to the rickshaw's middle on the lines.</summary>
    private bool Park(Collider bay)
    {
        if (!Body.IsKinematic && !BayFit.Of(Object, bay.Object).Parked) return false;
        var gauge = Ui_Handler.instance!.ParkingImage;
        gauge.Object.SetActive(true);
        Body.IsKinematic = true;
        gauge.FillAmount += ParkingRate * Time.DeltaTime;
        // The image clamps its fill, so a full gauge reads exactly 1.
        return gauge.FillAmount == 1;
    }

    private void AcceptPick(Collider trigger)
    {
        LevelSounds.Play(Cue.Parked);
        HoldsForPassenger = true;
        GameManager.instance!.PickAccepted();
        Ui_Handler.instance!.FaidInPannel.SetActive(true);
        SetReverse(true);
        newother = trigger.Object;
        trigger.Object.SetActive(false);
        trigger.Object.Destroy(PickTriggerLifetime);
        StartSequence(fadeinout());
    }

    private void AcceptDrop(Collider trigger)
    {
        HoldsForPassenger = true;
        var ui = Ui_Handler.instance!;
        LevelSounds.Play(Cue.Parked);
        // The passenger is delivered in time: from here on neither the timer nor the fuel may
        // fail the level (or end the shift) while the passenger gets out.
        GameManager.instance!.DropAccepted();
        ui.ParkingImage.Object.SetActive(false);
        ui.ParkingImage.FillAmount = 0;
        ui.FaidInPannel.SetActive(true);
        Engine.Log.Info("Enter new ");
        SetReverse(true);
        Object.SetPositionAndRotation(trigger.Object.Position, ParkedFacing(trigger.Object));
        trigger.Object.Destroy();
        StartSequence(dropped());
    }

    private IEnumerator fadeinout()
    {
        yield return Wait.Seconds(0.5f);
        Object.SetPositionAndRotation(newother.Position, ParkedFacing(newother));
        PassangerController.instance!.PickBool = true;
        var ui = Ui_Handler.instance!;
        ui.ParkingImage.FillAmount = 0;
        ui.ParkingImage.Object.SetActive(false);
        yield return Wait.Seconds(1.5f);
        ui.FaidInPannel.SetActive(false);
        yield return Wait.Seconds(5f);
        PassangerController.instance!.ChildPoint();
        LevelSounds.Play(Cue.Boarding);
        Body.IsKinematic = false;
        HoldsForPassenger = false;
    }

    private IEnumerator dropped()
    {
        yield return Wait.Seconds(1.5f);
        Ui_Handler.instance!.FaidInPannel.SetActive(false);
        yield return Wait.Seconds(1f);
        var gm = GameManager.instance!;
        var passenger = gm.CurrentPassenger;
        passenger.SetParent(null, keepWorldPose: true);
        PassangerController.instance!.agent.Enabled = true;
        passenger.GetComponent<Animator>()!.SetBool(ActorParameters.SitCar, false);
        LevelSounds.Play(Cue.Boarding);
        LevelSounds.Play(Cue.Coins);
        Body.IsKinematic = false;
        HoldsForPassenger = false;
        if (gm.ModeCount == GameManager.FreeRideMode)
        {
            // A shift has no panel to wait for: the next fare shows as soon as the rickshaw is free.
            SetReverse(false);
            gm.NextFare();
            yield break;
        }
        yield return Wait.Seconds(10f);
        SetReverse(false);
        gm.PassangerCount++;
        Ui_Handler.instance!.Completed();
    }

    /// <summary>The bay's rotation, turned the way the vehicle stands in it: the bay is the same
    /// both ways round, and a rickshaw that came in the other way must not be swung round under
    /// the veil to face away from where it was going.</summary>
    private Quaternion ParkedFacing(SceneObject bay) =>
        Vector3.Dot(Object.Forward, bay.Forward) >= 0 ? bay.Rotation : bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Sets "Reverse" on the level controller's vehicle controls.</summary>
    internal static void SetReverse(bool value) =>
        GameManager.instance!.VehicleControls.GetComponent<Animator>()!.SetBool(ActorParameters.Reverse, value);
}
