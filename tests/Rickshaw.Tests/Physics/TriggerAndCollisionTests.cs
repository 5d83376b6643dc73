using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Physics;

public class TriggerAndCollisionTests
{
    [Fact]
    public void A_body_crossing_a_trigger_gets_entry_then_a_stay_every_step_then_one_exit_and_so_does_the_trigger()
    {
        RigidBody ball = null!;
        ContactLog ballLog = null!, zoneLog = null!;
        var f = new PhysicsFixture(s =>
        {
            zoneLog = PhysicsFixture.StaticBox(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>();
            ball = PhysicsFixture.Ball(s, "Ball", new Vector3(-3, 0, 0));
            ballLog = ball.Object.AddComponent<ContactLog>();
        });
        ball.Velocity = new Vector3(5, 0, 0);
        // Sixty steps of 0.1 m take the ball from x = -3 to about 3, past the point at 1.5 where
        // it leaves the zone.
        f.Host.RunFrames(60);

        foreach (var (log, other) in new[] { (ballLog, "Zone"), (zoneLog, "Ball") })
        {
            Assert.All(log.Events, e => Assert.EndsWith(other, e));
            var kinds = log.Kinds.ToList();
            Assert.Equal("entry", kinds[0]);
            Assert.Equal("exit", kinds[^1]);
            Assert.Equal(1, log.Count("entry"));
            Assert.Equal(1, log.Count("exit"));
            // Overlap from x = -1.5 to 1.5 at 5 m/s: 0.6 s, about 30 steps, one stay in each.
            Assert.InRange(log.Count("stay"), 27, 32);
            var steps = log.Events.Select(e => int.Parse(e.Split(' ')[0])).ToList();
            // Step numbers must not go backwards in the log.
            Assert.Equal(steps.OrderBy(x => x), steps);
            // Entry, then a stay in each following step while they overlap, then the exit.
            Assert.Equal(Enumerable.Range(steps[0], steps.Count), steps);
        }
        // Both sides must hear the same kinds in the same steps; swapping the name makes the two
        // lists comparable.
        Assert.Equal(ballLog.Events, zoneLog.Events.Select(e => e.Replace("Ball", "Zone")));
    }

    /// <summary>However the boxes lie along the way (one long trigger spanning the others, short
    /// ones in a row, a wall, a trigger riding another body the other way, one beside the path),
    /// a zone carried across them meets each of the ones in its path once, and the one beside it never.</summary>
    [Fact]
    public void A_zone_carried_across_many_triggers_and_a_wall_meets_each_in_its_path_once()
    {
        SceneObject carrier = null!, oncoming = null!;
        ContactLog log = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Long", new Vector3(0, 0, 0), new Vector3(40, 2, 2), trigger: true);
            // Centres lie at x = -12, -6, 0, 6 and 12, all inside the long trigger, which spans
            // -20 to 20.
            for (var i = 0; i < 5; i++) PhysicsFixture.StaticBox(s, $"Short{i}", new Vector3(-12 + 6 * i, 0, 0), new Vector3(1, 2, 2), trigger: true);
            // The wall's underside is at y = 2, above the carrier's own box but within reach of
            // its tall zone, so the zone passes through it.
            PhysicsFixture.StaticBox(s, "Wall", new Vector3(14, 3, 0), new Vector3(1, 2, 2));
            // Spans z = 5 to 7, while the carried zone reaches only z = 0.75.
            PhysicsFixture.StaticBox(s, "Beside", new Vector3(0, 0, 6), new Vector3(50, 2, 2), trigger: true);
            (carrier, log) = Carrier(s, "Carrier", new Vector3(-25, 0, 0), zoneHeight: 3);
            (oncoming, _) = Carrier(s, "Oncoming", new Vector3(25, 0, 0), zoneHeight: 0);
        });
        // One move before each single-step frame: 100 moves of 0.5 m take the carrier from x = -25
        // to 25, clear of the long trigger, while the oncoming one goes the other way.
        for (var step = 0; step < 100; step++)
        {
            carrier.Position += new Vector3(0.5f, 0, 0);
            oncoming.Position -= new Vector3(0.5f, 0, 0);
            f.Host.RunFrames(1);
        }

        // Each with the steps it overlaps the zone for at least (half a metre a step, a metre a
        // step between the two carriers).
        (string Name, int Steps)[] met =
        [
            ("Long", 80), ("Short0", 4), ("Short1", 4), ("Short2", 4), ("Short3", 4), ("Short4", 4), ("Wall", 4),
            ("Oncoming zone", 2), ("Oncoming", 2),
        ];
        foreach (var (name, overlapSteps) in met)
        {
            // The leading space and the end match keep "Oncoming" apart from "Oncoming zone",
            // which are the body's box and its child trigger.
            var events = log.Events.Where(e => e.EndsWith($" {name}")).ToList();
            Assert.StartsWith($"{events[0].Split(' ')[0]} entry", events[0]);
            Assert.Contains(" exit ", events[^1]);
            Assert.Equal(1, events.Count(e => e.Contains(" exit ")));
            // Not lost along the way: a stay in every step between entry and exit.
            var steps = events.Select(e => int.Parse(e.Split(' ')[0])).ToList();
            Assert.Equal(Enumerable.Range(steps[0], steps.Count), steps);
            // The count includes the entry and exit steps, so it must exceed the overlap alone.
            // For a short trigger the overlap is (1 + 1.5) / 0.5 = 5 steps, listed as at least 4.
            Assert.True(steps.Count > overlapSteps, $"{name}: met in {steps.Count} steps, not the {overlapSteps} it overlaps for");
        }
        Assert.DoesNotContain(log.Events, e => e.EndsWith("Beside"));
    }

    /// <summary>A trigger on no body is looked at again only once it moved: however it was moved
    /// (its parent carried, a parent it was given later carried, its own object placed, its
    /// centre shifted), a ball resting where it now stands enters it, and leaves when it is moved back.</summary>
    [Theory]
    [InlineData("parent")]
    [InlineData("new parent")]
    [InlineData("object")]
    [InlineData("centre")]
    public void A_trigger_on_no_body_is_met_wherever_game_code_moves_it(string moved)
    {
        SceneObject holder = null!;
        ContactLog log = null!;
        var f = new PhysicsFixture(s =>
        {
            // Others on both sides of where it goes, made first so that it comes after them
            // until the order is found again.
            for (var i = 0; i < 20; i++) PhysicsFixture.StaticBox(s, $"Other{i}", new Vector3(-40 + 4 * i, 0, 0), new Vector3(1, 2, 2), trigger: true);
            holder = s.CreateObject("Holder");
            PhysicsFixture.StaticBox(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).SetParent(holder);
            log = PhysicsFixture.Ball(s, "Ball", new Vector3(30, 0, 0)).Object.AddComponent<ContactLog>();
        });
        var zone = holder.Children[0];
        var carrier = holder;
        if (moved == "new parent")
        {
            f.Host.RunFrames(1);
            carrier = f.Scene.CreateObject("Carrier");
            zone.SetParent(carrier);
        }
        void Place(float x)
        {
            switch (moved)
            {
                case "parent" or "new parent": carrier.Position = new Vector3(x, 0, 0); break;
                case "object": zone.Position = new Vector3(x, 0, 0); break;
                default: zone.GetComponent<BoxCollider>()!.Center = new Vector3(x, 0, 0); break;
            }
        }
        f.Host.RunFrames(5);
        Assert.Empty(log.Events);
        Place(30);
        f.Host.RunFrames(5);
        Assert.Equal(["entry Zone", "stay Zone"], log.Events.Select(e => e[(e.IndexOf(' ') + 1)..]).Distinct());
        Place(0);
        f.Host.RunFrames(5);
        Assert.Equal("exit Zone", log.Events[^1][(log.Events[^1].IndexOf(' ') + 1)..]);
        Assert.Equal(1, log.Count("exit"));
    }

    /// <summary>A kinematic box with a tall trigger zone on a child: the zone reaches up to the wall.</summary>
    private static (SceneObject, ContactLog) Carrier(Scene s, string name, Vector3 at, float zoneHeight)
    {
        var o = s.CreateObject(name);
        o.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // Kinematic, so the test drives it by setting its position.
        o.AddComponent<RigidBody>().IsKinematic = true;
        // Made as a child, so it travels with the carrier when that is moved.
        var zone = s.CreateObject($"{name} zone", o);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A zoneHeight of 3 gives a box 8 tall, reaching y = 4 and so the wall; 0 gives 2, which
        // stays below it.
        box.Size = new Vector3(1.5f, 2 + 2 * zoneHeight, 1.5f);
        return (o, zone.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData("Bay")]
    [InlineData("Car")]
    public void An_object_destroyed_in_a_stay_leaves_physics_at_once_even_with_a_second_step_in_the_frame(string destroyed)
    {
        ContactLog carLog = null!, bayLog = null!;
        SceneObject bay = null!, car = null!;
        // Two physics steps a frame, as a slow frame runs them.
        var f = new PhysicsFixture(s =>
        {
            bay = PhysicsFixture.StaticBox(s, "Bay", Vector3.Zero, new Vector3(4, 3, 6), trigger: true);
            bayLog = bay.AddComponent<ContactLog>();
            car = PhysicsFixture.Ball(s, "Car", Vector3.Zero).Object;
            carLog = car.AddComponent<ContactLog>();
        }, frameSeconds: 2 * Rickshaw.Platform.Timing.GameTime.FixedStep);
        var target = destroyed == "Bay" ? bay : car;
        f.Host.RunFrames(1); // entry, then a stay
        // Set only after the first frame, so the destruction falls in the first step of the second
        // frame and another step follows in that same frame.
        carLog.OnStay = _ => target.Destroy();
        f.Host.RunFrames(3); // a stay that destroys, then a second step of the same frame

        Assert.True(target.Destroyed);
        // The second stay is the one that destroys. A third stay or an exit on either side would
        // mean the destroyed object was still taking part in physics.
        foreach (var log in new[] { carLog, bayLog })
            Assert.Equal(["entry", "stay", "stay"], log.Kinds);
    }

    [Fact]
    public void A_kinematic_freeze_stops_a_fast_body_dead_keeps_stay_coming_and_release_lets_it_go()
    {
        RigidBody ball = null!;
        ContactLog log = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -1, 0), new Vector3(100, 1, 100));
            PhysicsFixture.StaticBox(s, "Pick", new Vector3(10, 0.5f, 0), new Vector3(4, 3, 4), trigger: true, tag: "PickPoint");
            ball = PhysicsFixture.Ball(s, "Car", new Vector3(0, 0, 0), gravity: true);
            log = ball.Object.AddComponent<ContactLog>();
        });
        log.OnStay = _ => ball.IsKinematic = true;
        ball.Velocity = new Vector3(25, 0, 0);
        f.Host.RunUntil(() => log.Count("stay") > 0, 5, "first stay");
        var frozenAt = ball.Object.Position;
        Assert.InRange(frozenAt.X, 7.5f, 9f);

        // Three seconds frozen: long enough for physics to put a still body to sleep.
        f.Host.RunFrames(150);
        Assert.Equal(frozenAt, ball.Object.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(151, log.Count("stay"));
        Assert.Equal(0, log.Count("exit"));

        // The game may still place a frozen body; stay keeps coming there.
        ball.Object.Position = new Vector3(10, 0, 0);
        f.Host.RunFrames(5);
        Assert.Equal(new Vector3(10, 0, 0), ball.Object.Position);

        log.OnStay = null;
        ball.IsKinematic = false;
        ball.Velocity = new Vector3(10, 0, 0);
        f.Host.RunFrames(50);
        Assert.True(ball.Object.Position.X > 14, $"released body stayed at {ball.Object.Position}");
        // (The floor's contacts come and go as the ball rolls on; the trigger's end is what counts here.)
        Assert.Equal("exit", log.Kinds.Last(k => !k.StartsWith("collision", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first value picks the zone or the ball as the target, the second destroys it instead of
    /// switching it off.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Deactivating_or_destroying_either_object_ends_the_contact_without_exit(bool switchTrigger, bool destroy)
    {
        RigidBody ball = null!;
        SceneObject zone = null!;
        ContactLog ballLog = null!, zoneLog = null!;
        var f = new PhysicsFixture(s =>
        {
            zone = PhysicsFixture.StaticBox(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            zoneLog = zone.AddComponent<ContactLog>();
            ball = PhysicsFixture.Ball(s, "Ball", Vector3.Zero);
            ballLog = ball.Object.AddComponent<ContactLog>();
        });
        f.Host.RunFrames(5);
        Assert.Equal(1, ballLog.Count("entry"));
        var target = switchTrigger ? zone : ball.Object;
        if (destroy) target.Destroy(0);
        else target.SetActive(false);
        f.Host.RunFrames(5);
        Assert.Equal(0, ballLog.Count("exit"));
        Assert.Equal(0, zoneLog.Count("exit"));
        // A destroyed object is not switched on again, so the rest applies to deactivation only.
        if (destroy) return;

        var staysBefore = ballLog.Count("stay");
        target.SetActive(true);
        f.Host.RunFrames(3);
        // Coming back inside the zone counts as a new contact: of the three steps, the first gives
        // an entry and the other two a stay each.
        Assert.Equal(2, ballLog.Count("entry"));
        Assert.Equal(staysBefore + 2, ballLog.Count("stay"));
    }

    [Fact]
    public void A_stay_callback_that_switches_the_trigger_off_gets_no_exit()
    {
        RigidBody ball = null!;
        SceneObject fuel = null!;
        ContactLog log = null!;
        var f = new PhysicsFixture(s =>
        {
            fuel = PhysicsFixture.StaticBox(s, "Fuel", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            ball = PhysicsFixture.Ball(s, "Car", Vector3.Zero);
            log = ball.Object.AddComponent<ContactLog>();
        });
        // The collider passed in is the other party, so the ball's log switches off the fuel zone
        // during its first stay.
        log.OnStay = other => other.Object.SetActive(false);
        f.Host.RunFrames(10);
        // Ten frames ran, yet nothing follows the stay that switched the zone off.
        Assert.Equal(new[] { "entry", "stay" }, log.Kinds);
        Assert.False(fuel.ActiveSelf);
    }

    [Fact]
    public void Collision_entry_and_exit_reach_both_objects()
    {
        RigidBody crate = null!;
        ContactLog crateLog = null!, floorLog = null!;
        var f = new PhysicsFixture(s =>
        {
            floorLog = PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<ContactLog>();
            var o = s.CreateObject("Crate");
            o.Position = new Vector3(0, 2, 0);
            o.AddComponent<BoxCollider>();
            // Gravity is not set here, so the fall relies on the body's default.
            crate = o.AddComponent<RigidBody>();
            crateLog = o.AddComponent<ContactLog>();
        });
        // 80 steps are 1.6 s, time to fall 1.5 m and settle with the centre half a metre above the
        // floor.
        f.Host.RunFrames(80);
        // Resting adds no further events, and a bounce that broke contact would show as extra
        // ones.
        Assert.Equal(new[] { "collision-entry" }, crateLog.Kinds);
        Assert.Equal(new[] { "collision-entry" }, floorLog.Kinds);
        Assert.InRange(crate.Object.Position.Y, 0.45f, 0.55f);

        // Lifting the crate by position breaks the contact, and three steps are too few for it to
        // fall back and log a second entry.
        crate.Object.Position = new Vector3(0, 5, 0);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "collision-entry", "collision-exit" }, crateLog.Kinds);
        Assert.Equal(new[] { "collision-entry", "collision-exit" }, floorLog.Kinds);
        Assert.EndsWith("Floor", crateLog.Events[1]);
        Assert.EndsWith("Crate", floorLog.Events[1]);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_the_same_poses_and_events()
    {
        (string, ContactLog) Run()
        {
            // Everything is made inside the function, so the two runs share no engine, bodies or
            // log.
            var bodies = new List<RigidBody>();
            ContactLog log = null!;
            var f = new PhysicsFixture(s =>
            {
                log = PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<ContactLog>();
                for (var i = 0; i < 6; i++)
                {
                    // Each ball is 1.1 m above the last but only about 0.36 m to the side, less
                    // than its diameter, so the balls start apart and strike one another as they
                    // pile up. That makes the result sensitive to the order in which contacts are
                    // solved.
                    var b = PhysicsFixture.Ball(s, $"B{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), gravity: true);
                    bodies.Add(b);
                }
            });
            f.Host.RunFrames(120);
            return (string.Join(";", bodies.Select(b => b.Object.Position)), log);
        }
        var (a, logA) = Run();
        var (b, logB) = Run();
        // Positions are compared as text, with no tolerance.
        Assert.Equal(a, b);
        Assert.Equal(logA.Events, logB.Events);
    }

    /// <summary>A crowd settling on a floor fills the physics library's table of candidate pairs
    /// until it grows; once the crowd is gone the table is trimmed back (every step walks all of
    /// it), and what it still holds is kept: a ball dropped later lands on the floor and stays.</summary>
    [Fact]
    public void The_pair_table_is_trimmed_after_a_crowd_leaves_and_contacts_still_come()
    {
        var crowd = new List<RigidBody>();
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            // A grid of 30 by 30, 5 m apart, so balls touch the floor but not each other; ball 31
            // stands at x = -70, z = -70. Each starts 0.1 m above the floor, giving at least one
            // pair per ball.
            for (var i = 0; i < 900; i++)
                crowd.Add(PhysicsFixture.Ball(s, $"Ball{i}", new Vector3(-75 + 5 * (i % 30), 0.6f, -75 + 5 * (i / 30)), gravity: true));
        });
        f.Host.RunFrames(5);
        var tree = f.Scene.Physics.Tree;
        Assert.True(tree.HashSetInfo.Count >= 900, $"the crowd made {tree.HashSetInfo.Count} pairs");
        // The table must have grown to at least twice its smallest size, or the later check would
        // not show any trimming.
        Assert.True(tree.HashSetInfo.TotalSize >= 2 * PairTableTrim.SmallestTable);

        // The first ball stays, so the table is trimmed while it still holds a live pair.
        foreach (var ball in crowd.Skip(1)) ball.Object.Destroy();
        f.Host.RunFrames(2);
        Assert.Equal(PairTableTrim.SmallestTable, tree.HashSetInfo.TotalSize);

        // This spot belonged to a ball of the crowd that is now destroyed, so only the floor is
        // below.
        var dropped = PhysicsFixture.Ball(f.Scene, "Dropped", new Vector3(30, 3, 30), gravity: true);
        var log = dropped.Object.AddComponent<ContactLog>();
        f.Host.RunFrames(150);
        // Step numbers are cut off and repeats merged, so an exit would show up as a second text.
        Assert.Equal(["collision-entry Floor"], log.Events.Select(e => e[(e.IndexOf(' ') + 1)..]).Distinct());
        Assert.Equal(0.5f, dropped.Object.Position.Y, 1);
        // The ball that was kept must still rest at its radius above the floor, so its contact
        // outlived the trimming.
        Assert.Equal(0.5f, crowd[0].Object.Position.Y, 1);
    }

    /// <summary>Tables as a later version of the physics library might have them: the trim binds
    /// only to a resize of the shape it calls, and leaves any other alone instead of failing.</summary>
    private sealed class SameResize
    {
        public int Size;
        private void Resize(int size) => Size = size;
    }
    private sealed class ResizeThatAnswers
    {
        private bool Resize(int size) => size > 0;
    }
    private sealed class ResizeOfLong
    {
        private void Resize(long size) { }
    }
    private sealed class NoResize;

    [Theory]
    [InlineData(typeof(SameResize), true)]
    [InlineData(typeof(ResizeThatAnswers), false)]
    [InlineData(typeof(ResizeOfLong), false)]
    [InlineData(typeof(NoResize), false)]
    public void The_pair_table_trim_binds_only_to_a_resize_it_can_call(Type table, bool binds)
    {
        var instance = Activator.CreateInstance(table)!;
        var resize = PairTableTrim.BindResize(instance);
        Assert.Equal(binds, resize is not null);
        resize?.Invoke(2048);
        if (instance is SameResize same) Assert.Equal(2048, same.Size);
    }
}
