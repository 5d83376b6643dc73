using System.Collections;
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A passenger waiting at a pick point. It hails the rickshaw while the seat is within
/// <see cref="lookradius"/> (its call sound once per approach); once the pick sequence gives
/// permission it walks to the seat when within <see cref="Moveradius"/>, sits, and rides along
/// from <see cref="ChildPoint"/> on; two seconds later it hands over to the drop set-up.
/// </summary>
public sealed class PassangerController : Component
{
    /// <summary>The walker that started last: the active passenger's.</summary>
    public static PassangerController? instance { get => Shared<PassangerController>.Value; set => Shared<PassangerController>.Value = value; }

    /// <summary>Pace given to "Vertical" while walking to the seat.</summary>
    public const float WalkPace = 0.2f;
    // Between sitting down and the drop set-up.
    private const float HandOverDelay = 2f;

    private Animator anim = null!;
    /// <summary>Call radius, metres: within it the passenger hails the rickshaw.</summary>
    public float lookradius;
    /// <summary>Walk radius, metres: within it, once permitted, the passenger walks to the seat.</summary>
    public float Moveradius;
    /// <summary>The seat anchor it walks to; found at start.</summary>
    public SceneObject target = null!;
    /// <summary>Its own path-finding agent; off while it rides, on again at the drop.</summary>
    public NavAgent agent = null!;
    public AudioClip Calltaxi = null!;
    public AudioSource audiosource = null!;
    /// <summary>Permission to walk to the seat: set by the pick sequence, cleared once seated.</summary>
    public bool PickBool;
    /// <summary>The value "Mirror" takes while walking.</summary>
    public bool Mirrorvalue;
    // The call sound has played during this approach.
    private bool sound;

    protected override void OnStart()
    {
        instance = this;
        target = GameManager.instance!.Player.GetComponent<vehicleHandler>()!.SitPoint
                 ?? throw new InvalidOperationException("the player's vehicle has no seat anchor");
        anim = GetComponent<Animator>()!;
        agent = GetComponent<NavAgent>()!;
    }

    protected override void EachFrame()
    {
        var log = Engine.Log;
        var seat = target.Position;
        var distance = Vector3.Distance(seat, Object.Position);
        if (distance <= lookradius)
        {
            log.Info("distance <= lookradius");
            anim.SetBool(ActorParameters.HandCall, true);
            if (!sound)
            {
                audiosource.PlayOneShot(Calltaxi);
                sound = true;
            }
            if (PickBool)
            {
                log.Info("pick is true");
                if (distance <= Moveradius)
                {
                    log.Info("distance <= Moveradius");
                    anim.SetBool(ActorParameters.HandCall, false);
                    anim.SetFloat(ActorParameters.Vertical, WalkPace);
                    anim.SetBool(ActorParameters.Mirror, Mirrorvalue);
                    log.Info($"Mirror Value  {Mirrorvalue}");
                    // Given anew every frame, so the walk follows the seat.
                    agent.Destination = seat;
                    if (distance < agent.StoppingDistance)
                    {
                        log.Info("distance < agent.stoppingDistance");
                        anim.SetBool(ActorParameters.SitCar, true);
                        PickBool = false;
                        log.Info("ChalPara");
                    }
                }
            }
        }
        else
        {
            anim.SetBool(ActorParameters.HandCall, false);
            sound = false;
        }
    }

    /// <summary>Seats the walker for the ride: parented to the seat where it stands (not moved onto
    /// the anchor), agent off, and the hand-over to the drop set-up two seconds later.</summary>
    public void ChildPoint()
    {
        Object.SetParent(target, keepWorldPose: true);
        agent.Enabled = false;
        StartSequence(Waiting());
    }

    private IEnumerator Waiting()
    {
        yield return Wait.Seconds(HandOverDelay);
        GameManager.instance!.DropPassanger();
        vehicleHandler.SetReverse(false);
    }
}
