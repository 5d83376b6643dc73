/*
 * Checks the poses of a built actor figure by setting Animator parameters, running frames and
 * reading where its named parts end up. Actor holds the scene, the root and the Animator; Settle
 * lets a change of pose finish before it is measured. Heights are compared for standing, sitting
 * and gestures, and the gap between the feet along z shows whether the figure walks. Other tests
 * cover when posing is skipped: with nothing drawn, out of sight, or drawn far off and at rest.
 */
using System.Numerics;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Content.World;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

public class ActorPoseTests
{
    private sealed class Actor
    {
        public Actor()
        {
            // Root is set by the callback while the fixture is being constructed, so the Animator
            // below can be looked up only after this line.
            Fixture = new WorldFixture(scene => Root = ActorFigure.Build(scene, new ActorLook()));
            // Poses are only worked out for a picture; these tests look at them as one would.
            Fixture.Engine.IsDrawn = true;
            Animator = Root.GetComponent<Animator>()!;
        }

        public WorldFixture Fixture { get; }
        public SceneObject Root { get; private set; } = null!;
        public Animator Animator { get; }
        public float Y(string part) => Root.FindChild(part)!.Position.Y;
        public float Z(string part) => Root.FindChild(part)!.Position.Z;

        /// <summary>Runs a second of game time, long enough for the pose to settle.</summary>
        public void Settle() => Fixture.Host.RunSeconds(1);
    }

    [Fact]
    public void Standing_figure_is_upright_with_its_hands_down_and_no_phone()
    {
        var a = new Actor();
        a.Settle();
        Assert.InRange(a.Y("Head"), 1.4f, 1.8f);
        Assert.True(a.Y("Hand R") < a.Y(ActorFigure.HipsName) + 0.1f);
        Assert.True(a.Y("Hand L") < a.Y(ActorFigure.HipsName) + 0.1f);
        Assert.False(a.Root.FindChild("Phone")!.ActiveSelf);
    }

    /// <summary>
    /// The parameters are set while the figure is unseen and must neither move it nor be lost. Both
    /// ways of hiding it are undone at the end, whichever was used.
    /// </summary>
    [Theory]
    [InlineData(false)] // no host draws at all
    [InlineData(true)]  // a host draws, but no camera saw the figure
    public void Nothing_is_posed_while_nobody_sees_it(bool drawnOutOfSight)
    {
        var a = new Actor();
        a.Settle();
        var standingHips = a.Y(ActorFigure.HipsName);
        if (drawnOutOfSight) a.Root.OutOfSight = true;
        else a.Fixture.Engine.IsDrawn = false;
        a.Animator.SetBool("SitCar", true);
        a.Animator.SetBool("talking", true);
        a.Settle();
        // Compared without a tolerance: the hips must not have moved at all, where a pose merely
        // still on its way would show a small difference.
        Assert.Equal(standingHips, a.Y(ActorFigure.HipsName));
        Assert.False(a.Root.FindChild("Phone")!.ActiveSelf);
        // Seen again, the figure takes up what it was told meanwhile.
        a.Root.OutOfSight = false;
        a.Fixture.Engine.IsDrawn = true;
        a.Settle();
        Assert.Equal(ActorPose.SeatedHipHeight, a.Y(ActorFigure.HipsName), 2);
    }

    [Fact]
    public void A_figure_seen_only_far_off_holds_still_once_settled_unless_it_walks_and_breathes_again_seen_near()
    {
        var a = new Actor();
        a.Settle();
        var far = a.Root.FindChild("Figure")!.GetComponent<FarForm>()!;
        var spine = a.Root.FindChild("Spine")!;
        // Two parts are watched because they answer different questions: the spine moves with the
        // breathing of a figure at rest, the leg with its stride.
        var leg = a.Root.FindChild("Hip L")!;
        far.DrawnFar = true;
        a.Settle();
        // An unchanged PoseVersion over a whole second is the proof that nothing wrote the spine's
        // pose; comparing positions could miss a write of the same value.
        var held = spine.PoseVersion;
        a.Settle();
        Assert.Equal(held, spine.PoseVersion);

        // Told to do something, it does it far off too.
        a.Animator.SetFloat("Vertical", 0.3f);
        var stride = leg.PoseVersion;
        a.Fixture.Host.RunFrames(3);
        Assert.NotEqual(stride, leg.PoseVersion);
        a.Animator.SetFloat("Vertical", 0f);
        // Settled twice, so that the stride has died away and the figure has come to rest again
        // before the version is noted.
        a.Settle();
        a.Settle();
        held = spine.PoseVersion;
        a.Fixture.Host.RunFrames(3);
        Assert.Equal(held, spine.PoseVersion);

        far.DrawnFar = false;
        a.Fixture.Host.RunFrames(3);
        Assert.NotEqual(held, spine.PoseVersion);
    }

    [Fact]
    public void Seated_pose_sets_the_hips_on_the_bench_with_the_thighs_along_it()
    {
        var a = new Actor();
        a.Settle();
        var standingHips = a.Y(ActorFigure.HipsName);
        a.Animator.SetBool("SitCar", true);
        a.Settle();
        Assert.Equal(ActorPose.SeatedHipHeight, a.Y(ActorFigure.HipsName), 2);
        // Three measures make up the seated leg: the knee more than 0.35 ahead of the figure's
        // origin, within 0.08 of hip height, and the foot at least 0.3 below the knee.
        foreach (var knee in new[] { "Knee L", "Knee R" })
        {
            Assert.True(a.Z(knee) > 0.35f, $"{knee} is not forward");
            Assert.True(MathF.Abs(a.Y(knee) - a.Y(ActorFigure.HipsName)) < 0.08f, $"{knee} is not level with the hips");
            Assert.True(a.Y(knee == "Knee L" ? "Foot L" : "Foot R") < a.Y(knee) - 0.3f, "the shins do not hang down");
        }
        // Standing up again at the drop.
        a.Animator.SetBool("SitCar", false);
        a.Settle();
        Assert.Equal(standingHips, a.Y(ActorFigure.HipsName), 2);
    }

    [Fact]
    public void Figure_seated_under_a_seat_anchor_slides_onto_it_while_its_root_stays()
    {
        var a = new Actor();
        var seat = a.Fixture.Scene.CreateObject(VehicleModels.SeatAnchorName);
        seat.SetPositionAndRotation(new Vector3(3, 0, 1), SceneObject.Euler(0, 90, 0));
        // Parented where it stopped, beside the seat and facing elsewhere, as a walker is.
        a.Root.SetPositionAndRotation(new Vector3(3.4f, 0, 1.2f), SceneObject.Euler(0, -30, 0));
        // Keeping the world pose leaves the root 0.4 and 0.2 off the seat and turned 120 degrees
        // from it. A figure that simply sat down where its root is would fail the checks on the
        // hips below.
        a.Root.SetParent(seat, keepWorldPose: true);
        a.Animator.SetBool("SitCar", true);
        a.Settle();
        // The root must stay exactly where it was put, so the slide has to happen in the parts
        // beneath it.
        Assert.Equal(new Vector3(3.4f, 0, 1.2f), a.Root.Position);
        var hips = a.Root.FindChild(ActorFigure.HipsName)!;
        Assert.True(Vector3.Distance(hips.Position, seat.Position + new Vector3(0, ActorPose.SeatedHipHeight, 0)) < 0.02f);
        // A dot product above 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(hips.Forward, seat.Forward) > 0.99f);
    }

    // Gestures: which hand goes where, read in the figure's own frame (it faces +Z at the origin).
    [Theory]
    [InlineData("HandCall", false, "Hand R", "Shoulder R")]
    [InlineData("HandCall", true, "Hand L", "Shoulder L")]
    [InlineData("Waving", false, "Hand R", "Head")]
    [InlineData("Waving", true, "Hand L", "Head")]
    [InlineData("talking", false, "Hand R", "Shoulder R")]
    public void Gesture_raises_its_hand_above_the_mark(string parameter, bool mirror, string hand, string mark)
    {
        var a = new Actor();
        a.Animator.SetBool(parameter, true);
        a.Animator.SetBool("Mirror", mirror);
        a.Settle();
        // Heights alone decide, so a hand may be anywhere as long as it is above the mark: the
        // shoulder for HandCall and talking, the head for Waving. Mirror swaps the hand, and the
        // one not in use must hang no higher than 0.1 above the hips.
        Assert.True(a.Y(hand) > a.Y(mark), $"{hand} at {a.Y(hand)} is not above {mark} at {a.Y(mark)}");
        var other = hand == "Hand R" ? "Hand L" : "Hand R";
        Assert.True(a.Y(other) < a.Y(ActorFigure.HipsName) + 0.1f, $"{other} should stay down");
    }

    [Theory]
    [InlineData("talking", 0)]
    [InlineData(null, 5)]
    [InlineData(null, 2)]
    public void Phone_shows_on_a_call_and_is_held_at_the_ear_when_answering(string? parameter, int state)
    {
        var a = new Actor();
        if (parameter is not null) a.Animator.SetBool(parameter, true);
        a.Animator.SetInteger("state", state);
        a.Settle();
        var phone = a.Root.FindChild("Phone")!;
        Assert.True(phone.ActiveInScene);
        // The ear is measured from a point 0.13 above the Head part's own position. The phone
        // counts as held there within 0.25 of that point, and in state 2 it must be shown but
        // farther away.
        var head = a.Root.FindChild("Head")!.Position + new Vector3(0, 0.13f, 0);
        var atEar = Vector3.Distance(phone.Position, head) < 0.25f;
        Assert.Equal(state != 2, atEar); // state 2 looks at the ringing phone held in front
    }

    [Theory]
    [InlineData(0.2f, false, true)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.2f, true, false)]
    [InlineData(0f, false, false)]
    public void Walk_cycle_swings_the_legs_unless_stopped(float vertical, bool stop, bool walks)
    {
        var a = new Actor();
        a.Animator.SetFloat("Vertical", vertical);
        a.Animator.SetBool("Stop", stop);
        // The widest gap over the run is kept, because the feet pass each other in every stride
        // and a single frame could catch them level. Stop wins over Vertical: 0.2 walks without it
        // and stands with it.
        var widest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            a.Fixture.Host.RunFrames(1);
            widest = MathF.Max(widest, MathF.Abs(a.Z("Foot L") - a.Z("Foot R")));
        }
        Assert.Equal(walks, widest > 0.25f);
    }

    [Fact]
    public void Walk_cycle_quickens_with_the_value()
    {
        // Counts how often the leading foot changes over 180 frames. A new figure is built for
        // each speed so that neither run inherits the other's stride. The comparison is strict, so
        // a figure that never moved its legs, 0 against 0, would fail.
        int Steps(float vertical)
        {
            var a = new Actor();
            a.Animator.SetFloat("Vertical", vertical);
            var steps = 0;
            var leftAhead = false;
            for (var frame = 0; frame < 180; frame++)
            {
                a.Fixture.Host.RunFrames(1);
                var now = a.Z("Foot L") > a.Z("Foot R");
                if (now != leftAhead) steps++;
                leftAhead = now;
            }
            return steps;
        }
        Assert.True(Steps(0.6f) > Steps(0.2f) * 1.5f);
    }

    [Fact]
    public void Being_moved_along_the_ground_walks_the_figure_but_riding_a_parent_does_not()
    {
        var a = new Actor();
        var widest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            // No parameter is set here: the root's own movement, 1.2 units over the 60 frames, has
            // to start the walk. It shifts both feet alike and so adds nothing to the gap.
            a.Root.Position += new Vector3(0, 0, 1.2f / 60);
            a.Fixture.Host.RunFrames(1);
            widest = MathF.Max(widest, MathF.Abs(a.Z("Foot L") - a.Z("Foot R")));
        }
        Assert.True(widest > 0.25f);

        var carrier = a.Fixture.Scene.CreateObject("Carrier");
        a.Root.SetParent(carrier);
        // Lets the stride from the first half die away, or it would be counted in the second
        // measurement.
        a.Settle();
        widest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            // The carrier goes 10 units in 60 frames, over eight times as fast as the walk above,
            // so a figure that judged by its world position alone would plainly stride.
            carrier.Position += new Vector3(0, 0, 10f / 60);
            a.Fixture.Host.RunFrames(1);
            widest = MathF.Max(widest, MathF.Abs(a.Z("Foot L") - a.Z("Foot R")));
        }
        Assert.True(widest < 0.1f);
    }
}
