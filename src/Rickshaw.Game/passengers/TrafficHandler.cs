using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On a traffic vehicle with a zone in front of it: while the player's vehicle is in the zone the
/// traffic vehicle halts where it is and shows its stop animation; when the player leaves it
/// drives on.
/// </summary>
public sealed class TrafficHandler : Component
{
    public static readonly AnimatorParameter StopParameter = AnimatorParameter.Of("stop");

    // The player's collider it halted for. A collider switched off or destroyed in the zone never
    // sends its exit, and the vehicle would wait for it for ever.
    private Collider? _haltedFor;

    protected override void EachFrame()
    {
        if (_haltedFor is { IsActive: false } gone) OnTriggerExit(gone);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Tag != TriggerTags.Player) return;
        _haltedFor = other;
        Engine.Log.Info("Enter Player");
        var mover = GetComponent<WaypointMover>()!;
        mover.Pause(0);
        mover.Stop();
        GetComponent<Animator>()!.SetBool(StopParameter, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TriggerTags.Player) return;
        DriveOn();
    }

    /// <summary>Ends a halt for the player, as the player leaving the zone does.</summary>
    internal void DriveOn()
    {
        _haltedFor = null;
        GetComponent<Animator>()!.SetBool(StopParameter, false);
        GetComponent<WaypointMover>()!.Resume();
    }
}
