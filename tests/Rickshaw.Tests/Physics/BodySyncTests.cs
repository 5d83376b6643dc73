/*
 * Checks that poses written by game code reach the physics bodies and colliders, and that the
 * results of physics come back to the objects and to what is shown. Each test builds a small scene
 * in the PhysicsFixture callback, runs frames, and reads positions, ray hits or logged contacts.
 * Unless a test sets another frame length, one frame is one 0.02 s physics step, so moving an
 * object 0.1 m a frame means 5 m/s. Changes made between frames are judged only after at least one
 * more frame has run.
 */
using System.Numerics;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Physics;

/// <summary>How object poses set by game code and body poses from physics meet.</summary>
public class BodySyncTests
{
    /// <summary>
    /// Gives NaN on a miss, so a collider that has moved away can be told from one at any distance.
    /// The scene that uses it has no floor, so nothing else can catch the ray.
    /// </summary>
    private static float HitDistanceDown(PhysicsFixture f, Vector3 from) =>
        f.Scene.Physics.Raycast(from, -Vector3.UnitY, 100, -1, out var hit) ? hit.Distance : float.NaN;

    [Fact]
    public void A_static_collider_follows_when_its_own_object_a_parent_or_a_new_parent_moves()
    {
        SceneObject block = null!, kiosk = null!, cart = null!;
        var f = new PhysicsFixture(s =>
        {
            block = s.CreateObject("Block");
            kiosk = PhysicsFixture.StaticBox(s, "Kiosk", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            kiosk.SetParent(block);
            cart = s.CreateObject("Cart");
            cart.Position = new Vector3(50, 0, 0);
        });
        f.Host.RunFrames(1);
        // The kiosk is 2 m high and centred at y = 1, so its top is at 2 and a ray from 10 travels
        // 8. Raised to a local y of 3, its top is at 4 and the ray travels 6.
        Assert.Equal(8f, HitDistanceDown(f, new Vector3(0, 10, 0)), 3);

        kiosk.LocalPosition = new Vector3(0, 3, 0);
        f.Host.RunFrames(1);
        Assert.Equal(6f, HitDistanceDown(f, new Vector3(0, 10, 0)), 3);

        block.Position = new Vector3(20, 0, 0);
        f.Host.RunFrames(1);
        Assert.True(float.IsNaN(HitDistanceDown(f, new Vector3(0, 10, 0))));
        Assert.Equal(6f, HitDistanceDown(f, new Vector3(20, 10, 0)), 3);

        // Moved under another parent, it goes with that parent from then on, not the old one.
        kiosk.SetParent(cart, keepWorldPose: false);
        // With its local pose kept, the kiosk now stands at (50, 3, 0) under the cart. The old
        // parent is moved before the next frame so that a link still held to it would drag the
        // collider away from x = 50.
        block.Position = new Vector3(-20, 0, 0);
        f.Host.RunFrames(1);
        Assert.Equal(6f, HitDistanceDown(f, new Vector3(50, 10, 0)), 3);
        cart.Position = new Vector3(70, 0, 0);
        f.Host.RunFrames(1);
        Assert.Equal(6f, HitDistanceDown(f, new Vector3(70, 10, 0)), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_moved_by_game_code_pushes_a_dynamic_body_out_of_its_way(bool byWaypointMover)
    {
        SceneObject pusher = null!;
        RigidBody crate = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            pusher = s.CreateObject("Bus");
            pusher.Position = new Vector3(-3, 1, 0);
            pusher.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
            if (byWaypointMover)
            {
                // No body of its own: the mover gives it a kinematic one.
                var mover = pusher.AddComponent<WaypointMover>();
                mover.Points.AddRange([new Vector3(-3, 1, 0), new Vector3(7, 1, 0)]);
                mover.Speed = 5;
                mover.TurnRate = 0;
                mover.MoveOnStart = true;
            }
            else
            {
                pusher.AddComponent<RigidBody>().IsKinematic = true;
            }
            var c = s.CreateObject("Crate");
            c.Position = new Vector3(0, 0.5f, 0);
            c.AddComponent<BoxCollider>();
            crate = c.AddComponent<RigidBody>();
        });
        // The 10 m from x = -3 to 7 take 100 frames at 5 m/s, by hand or by the mover; the last 10
        // run with the bus already at its end.
        for (var i = 0; i < 110; i++)
        {
            if (!byWaypointMover && i < 100) pusher.Position += new Vector3(0.1f, 0, 0); // 5 m/s
            f.Host.RunFrames(1);
        }
        Assert.True(pusher.GetComponent<RigidBody>()!.IsKinematic);
        // The crate must not hold the bus back: a kinematic body ends where game code sent it.
        Assert.Equal(7f, pusher.Position.X, 3);
        // The bus's front face stops at x = 8, so a crate 1 m wide pushed cleanly has its centre
        // near 8.5. The limit of 7.9 tolerates some overlap, while a crate the bus passed through
        // would still be near 0.
        Assert.True(crate.Object.Position.X > 7.9f, $"the crate stayed at {crate.Object.Position}");
    }

    /// <summary>
    /// Each value selects both what is done in the stepping loop and what is checked in the switch
    /// after it, so a new one needs a branch in both and an InlineData line.
    /// </summary>
    public enum Disturbance { None, KinematicDrivenIn, HoldLetGo, Placed, Pushed }

    /// <summary>A body held up by its own force (as a vehicle on its springs is) stands still and
    /// costs physics nothing, but whatever would stir it still does.</summary>
    [Theory]
    [InlineData(Disturbance.None)]
    [InlineData(Disturbance.KinematicDrivenIn)]
    [InlineData(Disturbance.HoldLetGo)]
    [InlineData(Disturbance.Placed)]
    [InlineData(Disturbance.Pushed)]
    public void A_body_balanced_by_its_own_force_stays_put_until_something_stirs_it(Disturbance disturbance)
    {
        SceneObject pusher = null!;
        RigidBody body = null!;
        Hover hover = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            PhysicsFixture.StaticBox(s, "Block", new Vector3(20, 5, 0), new Vector3(2, 2, 2));
            pusher = s.CreateObject("Bus");
            pusher.Position = new Vector3(-6, 2, 0);
            pusher.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
            pusher.AddComponent<RigidBody>().IsKinematic = true;
            var o = s.CreateObject("Hoverer");
            o.Position = new Vector3(0, 2, 0);
            o.AddComponent<BoxCollider>();
            body = o.AddComponent<RigidBody>();
            body.UseGravity = true;
            hover = o.AddComponent<Hover>();
        });
        // The hold lags gravity by a step at first: the body is stopped once it has caught up.
        f.Host.RunFrames(5);
        body.Velocity = Vector3.Zero;
        f.Host.RunFrames(5);
        var start = body.Object.Position;
        // Shows that the hold works before anything is tried: at most 0.1 m was lost while it
        // caught up with gravity.
        Assert.InRange(start.Y, 1.9f, 2f);
        for (var i = 0; i < 100; i++)
        {
            // Only the bus is moved on every pass. The other disturbances happen once, on the
            // first, and the remaining frames show what comes of them.
            switch (disturbance)
            {
                case Disturbance.KinematicDrivenIn: pusher.Position += new Vector3(0.1f, 0, 0); break; // 5 m/s
                case Disturbance.HoldLetGo when i == 0: hover.Enabled = false; break;
                // Half into the top of a block: the block pushes it out.
                case Disturbance.Placed when i == 0: body.Object.Position = new Vector3(20, 6.2f, 0); break;
                case Disturbance.Pushed when i == 0: body.Velocity = new Vector3(0, 0, 3); break;
            }
            f.Host.RunFrames(1);
        }
        var end = body.Object.Position;
        switch (disturbance)
        {
            case Disturbance.None:
                // Exact equality, with no tolerance: a body at rest may not creep by even a
                // rounding error in 100 steps.
                Assert.Equal(start, end);
                break;
            case Disturbance.KinematicDrivenIn:
                // The bus ends at x = 4 with its front face at 5, so a body pushed ahead of it is
                // near 5.5, and one it passed through is still at 0.
                Assert.True(end.X > 4f, $"the bus went through: the body is at {end}");
                break;
            case Disturbance.HoldLetGo:
                // Without the hold it drops from about 2 m to rest on the floor at 0.5, which
                // takes well under the 2 s allowed.
                Assert.True(end.Y < 1f, $"the body did not fall: it is at {end}");
                break;
            case Disturbance.Placed:
                Assert.InRange(end.X, 19.5f, 20.5f);
                // The block's top is at y = 6, so the 1 m box rests clear of it at 6.5, having
                // been placed 0.3 m deep at 6.2. The range on X above makes sure it came out
                // through the top and not a side.
                Assert.True(end.Y > 6.45f, $"the body was left in the block: it is at {end}");
                break;
            case Disturbance.Pushed:
                // 3 m/s for 2 s is 6 m; the limit of 5 leaves room for damping.
                Assert.True(end.Z > 5f, $"the push did not carry it: it is at {end}");
                // Still held at its height: the hold did not pile up while it stood.
                Assert.Equal(start.Y, end.Y, 2);
                break;
        }
    }

    /// <summary>Holds its body up against gravity with a force of its own every step.</summary>
    private sealed class Hover : Component
    {
        protected internal override void EachPhysicsStep()
        {
            var body = GetComponent<RigidBody>()!;
            // Scaled by mass because gravity accelerates all bodies alike, so the two cancel
            // whatever the body weighs. It has to be added again at each step to go on holding.
            body.AddForce(-Scene.Physics.Gravity * body.Mass);
        }
    }

    [Fact]
    public void At_60_frames_a_second_a_body_is_shown_moving_evenly_though_physics_steps_at_50_and_its_object_holds_the_step()
    {
        RigidBody ball = null!;
        var f = new PhysicsFixture(s => ball = PhysicsFixture.Ball(s, "Ball", Vector3.Zero), frameSeconds: 1f / 60f);
        ball.Velocity = new Vector3(6, 0, 0);
        f.Host.RunFrames(3);
        float Shown()
        {
            ball.ShownPose(out var position, out _);
            return position.X;
        }
        var last = Shown();
        // 6 m/s over a 1/60 s frame is 0.1 m, the step expected of the first comparison.
        var lastDelta = 0.1f;
        var shownAhead = 0;
        for (var i = 0; i < 60; i++)
        {
            f.Host.RunFrames(1);
            var x = Shown();
            // 6 m/s is 0.1 m a frame (a little less as damping slows it), never a frame standing still.
            Assert.InRange(x - last, 0.09f, 0.101f);
            // Neighbouring frames may differ by 2 mm at most. Showing bare physics steps would
            // give 0.12 m in most frames and none in every sixth, which both checks reject.
            Assert.InRange(x - last - lastDelta, -0.002f, 0.002f);
            lastDelta = x - last;
            last = x;
            // Shown ahead of the step by less than one step of 0.12 m; the object stays where physics put it.
            var stepped = ((Vector3)ball.Body!.Position).X;
            Assert.Equal(stepped, ball.Object.Position.X);
            Assert.InRange(x - stepped, 0f, 0.121f);
            if (x - stepped > 0.001f) shownAhead++;
        }
        // Frames and steps coincide only once in six frames, so about 50 of the 60 should be shown
        // ahead. This guards against a shown pose that just repeats the stepped one.
        Assert.True(shownAhead > 30, $"shown ahead of the step in only {shownAhead} of 60 frames");
    }

    [Fact]
    public void A_body_riding_inside_another_bodys_hierarchy_does_not_shove_it()
    {
        RigidBody cart = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            var root = s.CreateObject("Cart");
            root.Position = new Vector3(0, 0.5f, 0);
            root.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
            cart = root.AddComponent<RigidBody>();
            var rider = s.CreateObject("Rider", root);
            // The rider spans y = 0.2 to 1.8 and the cart 0 to 1, so the two overlap by 0.8 m on
            // purpose. If they collided, the kinematic rider could not yield and the cart would be
            // driven away from its resting height of 0.5.
            rider.LocalPosition = new Vector3(0, 0.5f, 0);
            rider.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 0.6f);
            rider.AddComponent<RigidBody>().IsKinematic = true;
        });
        f.Host.RunSeconds(2);
        Assert.InRange(cart.Object.Position.Y, 0.45f, 0.55f);
        Assert.InRange(cart.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_its_contacts_reach_the_body_object_too()
    {
        RigidBody car = null!;
        ContactLog rootLog = null!, shellLog = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Pick", new Vector3(0, 0, 10), new Vector3(4, 4, 4), trigger: true, tag: "PickPoint");
            var root = s.CreateObject("Car");
            car = root.AddComponent<RigidBody>();
            // There is no floor here: under gravity the car would drop below the trigger before
            // getting to it.
            car.UseGravity = false;
            rootLog = root.AddComponent<ContactLog>();
            var shell = s.CreateObject("Shell", root);
            shell.LocalPosition = new Vector3(0, 0, 1);
            shell.AddComponent<BoxCollider>();
            // The root has the body but no collider, and the shell the collider but no body. One
            // log on each shows whether both are told of the same contacts in the same order.
            shellLog = shell.AddComponent<ContactLog>();
        });
        car.Velocity = new Vector3(0, 0, 5);
        f.Host.RunFrames(80);
        // An event begins with its step number, which is cut off at the first space here and read
        // by itself below.
        Assert.Equal("entry Pick", rootLog.Events[0][(rootLog.Events[0].IndexOf(' ') + 1)..]);
        Assert.Equal(rootLog.Events, shellLog.Events);
        // The shell's front (1.5 m ahead of the origin) reaches the trigger's face at z = 8 after
        // 6.5 m at 5 m/s: 65 steps.
        var entryStep = int.Parse(rootLog.Events[0].Split(' ')[0]);
        Assert.InRange(entryStep, 64, 67);
    }
}
