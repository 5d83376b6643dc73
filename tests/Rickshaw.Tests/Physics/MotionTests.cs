using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Tests.Physics;

public class MotionTests
{
    [Fact]
    public void The_character_mover_stands_on_a_floor_stops_at_a_wall_and_slides_along_it()
    {
        // The floor's top is at y = 0 and the wall's near face at z = 4.5. The walker starts 2 m
        // up, so the 5 m drop below is cut short by the floor.
        CharacterMover walker = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsFixture.StaticBox(s, "Wall", new Vector3(0, 1.5f, 5), new Vector3(20, 3, 1));
            var o = s.CreateObject("Walker");
            o.Position = new Vector3(0, 2, 0);
            walker = o.AddComponent<CharacterMover>();
        });
        f.Host.RunFrames(1);

        // Falling: stops on the floor's top, and says so.
        walker.Move(new Vector3(0, -5, 0));
        Assert.True(walker.IsGrounded);
        Assert.InRange(walker.Object.Position.Y, 0f, 0.05f);

        // Walking into the wall head on: the capsule's front stops at the wall's face (z = 4.5).
        walker.Move(new Vector3(0, 0, 10));
        // The mover may stop up to 5 cm short of the wall but may not enter it.
        Assert.InRange(walker.Object.Position.Z, 4.5f - walker.Radius - 0.05f, 4.5f - walker.Radius);
        Assert.True(walker.HitSide);
        // The flags describe the latest Move alone: this one was level, so the earlier landing no
        // longer counts.
        Assert.False(walker.IsGrounded);

        // At a slant: the part into the wall is taken away, the part along it is kept.
        var before = walker.Object.Position;
        walker.Move(new Vector3(3, 0, 3));
        // The full 3 m along the wall is kept, give or take a little, although the move also
        // pressed into it.
        Assert.InRange(walker.Object.Position.X - before.X, 2.9f, 3.01f);
        Assert.InRange(walker.Object.Position.Z, before.Z - 0.01f, 4.5f - walker.Radius);

        // Free moves go all the way.
        walker.Move(new Vector3(0, 0, -3));
        Assert.Equal(before.Z - 3, walker.Object.Position.Z, 2);
    }

    /// <summary>
    /// Gives an L-shaped path of two 10 m legs, which takes 10 s at 2 m/s. MoveOnStart is not set,
    /// so a test has to call StartMoving itself.
    /// </summary>
    private static (PhysicsFixture, WaypointMover) PathScene()
    {
        WaypointMover mover = null!;
        var f = new PhysicsFixture(s =>
        {
            var o = s.CreateObject("Actor");
            mover = o.AddComponent<WaypointMover>();
            mover.Points.AddRange([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10)]);
            mover.Speed = 2;
            mover.TurnRate = 0;
        });
        return (f, mover);
    }

    [Fact]
    public void The_waypoint_mover_walks_its_path_facing_its_way_and_a_one_way_path_ends_at_the_last_point()
    {
        var (f, mover) = PathScene();
        f.Host.RunSeconds(1);
        // A second without StartMoving shows that the mover waits to be told.
        Assert.Equal(Vector3.Zero, mover.Object.Position);
        mover.StartMoving();
        f.Host.RunSeconds(2);
        Assert.Equal(4f, mover.Object.Position.Z, 1);
        Assert.True(Vector3.Dot(mover.Object.Forward, Vector3.UnitZ) > 0.999f);
        // After 7 s in all the actor has gone 14 m, which is 4 m into the second leg, so it should
        // face along x.
        f.Host.RunSeconds(5);
        Assert.True(Vector3.Dot(mover.Object.Forward, Vector3.UnitX) > 0.999f, "faces along the second leg");
        // This makes 17 s for a 10 s path, so the mover has had ample time to run past the end if
        // it were going to.
        f.Host.RunSeconds(10);
        Assert.True(mover.IsFinished);
        Assert.False(mover.IsMoving);
        Assert.Equal(new Vector3(10, 0, 10), mover.Object.Position);
    }

    [Fact]
    public void Pause_0_holds_until_resumed_and_pause_1_moves_on_by_itself()
    {
        var (f, mover) = PathScene();
        mover.StartMoving();
        f.Host.RunSeconds(1);
        mover.Pause(0);
        var held = mover.Object.Position;
        // Far longer than any short pause would last, so standing still here means that a pause of
        // 0 has no end of its own.
        f.Host.RunSeconds(5);
        Assert.Equal(held, mover.Object.Position);
        Assert.False(mover.IsMoving);
        mover.Resume();
        f.Host.RunSeconds(1);
        Assert.InRange(mover.Object.Position.Z, held.Z + 1.9f, held.Z + 2.1f);

        mover.Pause(1);
        var paused = mover.Object.Position;
        f.Host.RunSeconds(0.9);
        Assert.Equal(paused, mover.Object.Position);
        // The first 0.1 s uses up the rest of the 1 s pause, and the remaining second of walking
        // covers 2 m.
        f.Host.RunSeconds(1.1);
        Assert.InRange(mover.Object.Position.Z, paused.Z + 1.9f, paused.Z + 2.1f);
    }

    [Fact]
    public void Stop_halts_where_it_is_and_resume_goes_on_toward_the_same_point()
    {
        var (f, mover) = PathScene();
        mover.StartMoving();
        f.Host.RunSeconds(1);
        mover.Pause(0);
        // Stopping while already paused must not lose the place on the path; Resume alone has to
        // set the mover going again.
        mover.Stop();
        f.Host.RunSeconds(3);
        var stopped = mover.Object.Position.Z;
        Assert.InRange(stopped, 1.9f, 2.1f);
        mover.Resume();
        f.Host.RunSeconds(1);
        Assert.InRange(mover.Object.Position.Z, stopped + 1.9f, stopped + 2.1f);
        // Index 1 is the end of the first leg, so the mover did not start over or skip a point.
        Assert.Equal(1, mover.TargetIndex);
    }

    [Fact]
    public void The_agent_walks_round_a_building_to_a_goal_behind_it_and_stops_within_its_stopping_distance()
    {
        NavAgent agent = null!;
        // The shop fills x from -6 to 6 and z from 4 to 6, right across the straight line to this
        // goal. Going round a corner takes about 7.2 + 2 + 7.2 = 16.4 m.
        var goal = new Vector3(0, 0, 10);
        var f = new PhysicsFixture(s =>
        {
            var square = s.CreateObject("Square");
            square.AddComponent<WalkableArea>().Size = new Vector2(30, 30);
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            PhysicsFixture.StaticBox(s, "Shop", new Vector3(0, 2, 5), new Vector3(12, 4, 2));
            var walker = s.CreateObject("Walker");
            walker.Position = Vector3.Zero;
            agent = walker.AddComponent<NavAgent>();
            agent.Speed = 3;
            agent.StoppingDistance = 0.8f;
        });
        f.Host.RunFrames(1);
        agent.Destination = goal;
        // The route's length is read straight after the destination is set, with no frame in
        // between.
        Assert.True(agent.RemainingDistance > 14, $"the route round the shop is longer than the straight 10 m, got {agent.RemainingDistance}");
        var travelled = 0f;
        var last = agent.Object.Position;
        // Fifteen seconds at 3 m/s would cover 45 m, well over the length of the route.
        for (var i = 0; i < 50 * 15; i++)
        {
            f.Host.RunFrames(1);
            var p = agent.Object.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            // Checked in each frame, since a short cut through the shop would not show in the
            // final position.
            Assert.False(MathF.Abs(p.X) < 6 && MathF.Abs(p.Z - 5) < 1, $"walked through the shop at {p}");
        }
        var left = Vector3.Distance(agent.Object.Position, goal);
        // The lower limit shows that the agent stopped because of its stopping distance and did
        // not walk on to the goal.
        Assert.InRange(left, 0.5f, 0.8f);
        Assert.InRange(agent.RemainingDistance, 0f, 0.8f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Switched off it stands; a new destination while off waits for it to be switched on.
        agent.Enabled = false;
        agent.Destination = Vector3.Zero;
        f.Host.RunSeconds(2);
        // Here last still holds the place where the walk ended, so the agent has not moved while
        // off.
        Assert.Equal(last, agent.Object.Position);
        agent.Enabled = true;
        // The way back is about as long as the way out and needs under 6 s at 3 m/s.
        f.Host.RunSeconds(12);
        Assert.True(Vector3.Distance(agent.Object.Position, Vector3.Zero) < 0.8f);
    }

    [Fact]
    public void A_scene_built_again_gets_the_walkable_ground_of_its_own_obstacles()
    {
        // Grids are kept between loads of the same ground: a scene whose shop stands elsewhere,
        // is missing or is back must each see its own, whatever was built before it.
        var shopAt = new Vector3(0, 2, 5);
        var shopSize = new Vector3(12, 4, 2);
        var withShop = true;
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Square", s =>
        {
            s.CreateObject("Square").AddComponent<WalkableArea>().Size = new Vector2(30, 30);
            // The builder reads the captured variables each time it runs, so changing them between
            // loads changes the next scene.
            if (withShop) PhysicsFixture.StaticBox(s, "Shop", shopAt, shopSize);
        }));
        // Loads the scene afresh and runs one frame on a new host before asking, so the answer
        // belongs to the obstacles as they are set at the moment of the call.
        bool WalkableAt(Vector3 point)
        {
            engine.Scenes.LoadNow("Square");
            new HeadlessHost(engine, GameTime.FixedStep).RunFrames(1);
            return engine.ActiveScene!.Navigation.IsWalkable(point);
        }

        var inShop = new Vector3(0, 0, 5);
        Assert.False(WalkableAt(inShop));
        withShop = false;
        Assert.True(WalkableAt(inShop));
        withShop = true;
        Assert.False(WalkableAt(inShop));
        // The shop now spans x = 6 to 10, which frees the old spot at x = 0. The new spot is
        // checked as well, so a grid kept from the empty scene would be noticed.
        shopAt = new Vector3(8, 2, 5);
        shopSize = new Vector3(4, 4, 2);
        Assert.True(WalkableAt(inShop));
        Assert.False(WalkableAt(new Vector3(8, 0, 5)));
    }

    /// <summary>A scene's search scratch goes on to the next scene of the same ground: walks
    /// searched there (from near where the next walk ends) must leave nothing the next scene's
    /// walk takes for its own, so it finds the same way round the wall as a first search does.</summary>
    [Fact]
    public void A_walk_searched_in_a_scene_after_another_is_the_walk_a_first_search_finds()
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Square", s =>
        {
            s.CreateObject("Square").AddComponent<WalkableArea>().Size = new Vector2(30, 30);
            PhysicsFixture.StaticBox(s, "Wall", new Vector3(0, 2, 0), new Vector3(20, 4, 1));
        }));
        List<Vector3> Walk(Vector3 from, Vector3 to)
        {
            var path = new List<Vector3>();
            Assert.True(engine.ActiveScene!.Navigation.FindPath(from, to, path), $"no walk from {from} to {to}");
            return path;
        }
        void Load()
        {
            engine.Scenes.LoadNow("Square");
            new HeadlessHost(engine, GameTime.FixedStep).RunFrames(1);
        }
        Vector3 start = new(3, 0, -10), goal = new(-3, 0, 10);

        Load();
        var first = Walk(start, goal);
        Load();
        for (var i = 0; i < 3; i++) Walk(goal + new Vector3(i, 0, 0), new Vector3(12, 0, 12));
        Load();
        Assert.Equal(first, Walk(start, goal));
    }

    [Fact]
    public void No_route_leaves_the_agent_standing()
    {
        NavAgent agent = null!;
        var f = new PhysicsFixture(s =>
        {
            // The two areas reach x = 2 and x = 38 at their near edges, so 36 m of unwalkable
            // ground lies between them.
            s.CreateObject("Island").AddComponent<WalkableArea>().Size = new Vector2(4, 4);
            var far = s.CreateObject("Far");
            far.Position = new Vector3(40, 0, 0);
            far.AddComponent<WalkableArea>().Size = new Vector2(4, 4);
            agent = s.CreateObject("Walker").AddComponent<NavAgent>();
        });
        f.Host.RunFrames(1);
        agent.Destination = new Vector3(40, 0, 0);
        f.Host.RunSeconds(3);
        Assert.False(agent.HasPath);
        // The agent must not set off toward the edge of its own area either.
        Assert.Equal(Vector3.Zero, agent.Object.Position);
    }

    [Fact]
    public void The_follow_camera_sits_behind_its_target_and_is_pulled_in_front_of_a_wall()
    {
        FollowCamera rig = null!;
        SceneObject target = null!;
        var f = new PhysicsFixture(s =>
        {
            target = s.CreateObject("Car");
            target.Tag = "Player";
            target.Position = new Vector3(0, 0, 0);
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Distance = 6;
        });
        // A camera is left alone while nothing draws.
        f.Host.RunFrames(2);
        Assert.Null(rig.Target);
        f.Engine.IsDrawn = true;
        f.Host.RunFrames(2);
        Assert.Same(target, rig.Target);
        Assert.Equal(-6f, rig.Object.Position.Z, 2);
        Assert.True(Vector3.Dot(rig.Object.Forward, Vector3.UnitZ) > 0.9f, "looks toward the car");

        // The car is put down further on: the camera keeps its place behind it.
        target.Position = new Vector3(0, 0, 10);
        f.Host.RunFrames(1);
        Assert.Equal(4f, rig.Object.Position.Z, 1);

        var wall = PhysicsFixture.StaticBox(f.Scene, "Wall", new Vector3(0, 2, 7), new Vector3(10, 6, 0.5f));
        f.Host.RunFrames(2);
        Assert.InRange(rig.Object.Position.Z, 7.25f, 8f);
        _ = wall;
    }

    /// <summary>At 60 frames a second over 50 Hz physics the picture shows a moving body carried on
    /// between steps; a camera placed by where the last step left it would lag that by a varying
    /// part of a step, and the body would shake in the view.</summary>
    [Fact]
    public void The_follow_camera_holds_a_body_driving_at_60_frames_a_second_steady_in_the_view()
    {
        FollowCamera rig = null!;
        RigidBody car = null!;
        var f = new PhysicsFixture(s =>
        {
            car = PhysicsFixture.Ball(s, "Car", Vector3.Zero);
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Target = car.Object;
        }, frameSeconds: 1f / 60f);
        f.Engine.IsDrawn = true;
        car.Velocity = new Vector3(0, 0, 15);
        f.Host.RunSeconds(3);
        Vector3 Seen()
        {
            car.ShownPose(out var shown, out _);
            return shown - rig.Object.Position;
        }
        var last = Seen();
        for (var i = 0; i < 30; i++)
        {
            f.Host.RunFrames(1);
            var seen = Seen();
            Assert.True(Vector3.Distance(seen, last) < 0.005f, $"the body moved {Vector3.Distance(seen, last):F3} m in the view in one frame");
            last = seen;
        }
    }

    [Fact]
    public void The_follow_camera_squares_up_behind_a_turned_target_and_its_button_steps_through_the_views()
    {
        FollowCamera rig = null!;
        SceneObject target = null!;
        var input = new Rickshaw.Platform.Input.ScriptedInput();
        var f = new PhysicsFixture(s =>
        {
            target = s.CreateObject("Car");
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Target = target;
            rig.Views.AddRange([new FollowView("Far", 8, 4, 9, TurnTime: 0.12f), new FollowView("Bonnet", -1, 1.5f, 12)]);
        });
        f.Engine.Input.Source = input;
        f.Engine.IsDrawn = true;
        f.Host.RunFrames(2);

        // A quarter turn, as at the end of a corner: a second later the target is square ahead.
        target.Rotation = SceneObject.Euler(0, 90, 0);
        f.Host.RunFrames(3);
        var midTurn = Flat(target.Position - rig.Object.Position);
        Assert.True(Angle(midTurn, Vector3.UnitX) > 20, "the camera turns after the target, not in one jump");
        f.Host.RunSeconds(1);
        Assert.InRange(Angle(Flat(rig.Object.Forward), Vector3.UnitX), 0, 10);
        Assert.InRange(Angle(Flat(target.Position - rig.Object.Position), Vector3.UnitX), 0, 10);
        Assert.Equal(-8f, rig.Object.Position.X, 1);

        // The view button moves the camera to the bonnet: ahead of the target's origin, looking on.
        input.Hold(Rickshaw.Platform.Input.InputNames.View);
        f.Host.RunFrames(1);
        input.Release(Rickshaw.Platform.Input.InputNames.View);
        f.Host.RunSeconds(1);
        Assert.Equal("Bonnet", rig.CurrentView.Name);
        Assert.Equal(1f, rig.Object.Position.X, 1);
        Assert.True(Vector3.Dot(rig.Object.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void The_follow_camera_keeps_off_a_wall_it_runs_alongside()
    {
        FollowCamera rig = null!;
        var f = new PhysicsFixture(s =>
        {
            s.CreateObject("Car").Tag = "Player";
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Distance = 6;
            rig.Height = 1.2f;
            // A wall face 0.1 m beside the line from the target back to the camera: a ray along
            // that line misses it, and the camera's near plane would open inside it.
            PhysicsFixture.StaticBox(s, "Wall", new Vector3(0.6f, 2, -4), new Vector3(1, 6, 4));
        });
        f.Engine.IsDrawn = true;
        f.Host.RunFrames(3);
        // The wall ends at z = -2, its side face is at x = 0.1 and its top at y = 5. Being WallGap
        // clear of any one of these is enough, with 5 cm of tolerance.
        var p = rig.Object.Position;
        // Beside it, behind its end or (swung up over the target) above its top.
        Assert.True(p.Z > -2f + rig.WallGap - 0.05f || p.X < 0.1f - rig.WallGap + 0.05f || p.Y > 5f + rig.WallGap - 0.05f,
            $"camera at {p} is within {rig.WallGap} m of the wall");
    }

    /// <summary>A crown-sized ball (no collider) where the chase camera would look from; the target
    /// faces +z. Right between them, round the camera's own spot, level with the camera off to a
    /// side of the line, and over the target itself.</summary>
    public static TheoryData<string, float, float, float, bool> Crowns => new()
    {
        { "between", 0f, 3.2f, -4f, true },
        { "round the camera", 0f, 4.4f, -8.5f, true },
        { "beside the line", 3.2f, 4.4f, -7f, false },
        { "over the target", 0f, 2.4f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Crowns))]
    public void A_crown_between_the_follow_camera_and_its_target_is_kept_out_of_the_view(string where, float x, float y, float z, bool moves)
    {
        FollowCamera rig = null!;
        SceneObject car = null!;
        // In the case beside the line the crown's centre is 3.2 m off to the side, so a radius of
        // 1.6 leaves as much again between it and the line of sight, and the camera has no reason
        // to move.
        var crown = new ViewBlocker(new Vector3(x, y, z), 1.6f);
        var f = new PhysicsFixture(s =>
        {
            car = s.CreateObject("Car");
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Target = car;
            (rig.Distance, rig.Height, rig.LookAhead, rig.MinDistance) = (8.5f, 4.4f, 9f, 3.5f);
            rig.Blockers.Add(crown);
        });
        f.Engine.IsDrawn = true;
        // A second gives the camera time to finish moving before its place is judged.
        f.Host.RunSeconds(1);

        var eye = rig.Object.Position;
        var pivot = car.Position + Vector3.UnitY * rig.PivotHeight;
        // The comparison point comes from the Distance of 8.5 and the Height of 4.4 set above,
        // where the camera stands when nothing blocks it.
        var unmoved = Vector3.Distance(eye, new Vector3(0, 4.4f, -8.5f)) < 0.05f;
        // The assertion holds when exactly one of the two is true: a camera expected to move must
        // have left its spot, and one expected to stay must still be there.
        Assert.True(unmoved != moves, $"{where}: camera at {eye}");
        // If the crown surrounds the pivot, any line of sight to it passes through the crown, so
        // clearance is not asked for.
        if (Vector3.Distance(pivot, crown.Centre) > crown.Radius)
            Assert.True(DistanceToSegment(crown.Centre, eye, pivot) >= crown.Radius, $"{where}: the crown is in the view from {eye}");
    }

    /// <summary>
    /// Projects the point onto the line and clamps to the segment's ends. From (0,0,0) to (0,0,10),
    /// the point (3,0,5) gives t = 0.5 and distance 3, while (0,0,12) gives t = 1.2, clamped to 1,
    /// and distance 2. The ends must differ, or the division yields NaN.
    /// </summary>
    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, a + ab * t);
    }

    [Fact]
    public void The_follow_camera_hides_a_vehicle_queued_behind_its_target_and_shows_it_again_once_it_leaves()
    {
        FollowCamera rig = null!;
        SceneObject car = null!, queued = null!;
        MeshRenderer body = null!, mapMark = null!;
        const int traffic = 10, minimap = 8;
        var f = new PhysicsFixture(s =>
        {
            car = s.CreateObject("Car");
            car.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 1.7f, 2.7f);
            car.Layer = traffic;
            rig = s.CreateObject("Chase").AddComponent<FollowCamera>();
            rig.Target = car;
            rig.Distance = 6;
            // A mask of 1 selects layer 0 alone, so vehicles on the traffic layer do not push the
            // camera in. They fall under SeeThroughMask instead, and HiddenPartsMask covers all
            // layers but the minimap's.
            rig.ObstacleMask = 1;
            rig.SeeThroughMask = 1 << traffic;
            rig.HiddenPartsMask = ~(1 << minimap);
            // Another vehicle stopped a metre behind, tall enough to fill the view.
            queued = PhysicsFixture.StaticBox(s, "Queued", new Vector3(0, 1.2f, -3.2f), new Vector3(1.6f, 2.4f, 2.7f));
            queued.Layer = traffic;
            body = queued.AddComponent<MeshRenderer>();
            var mark = s.CreateObject("Mark", queued);
            mark.Layer = minimap;
            mapMark = mark.AddComponent<MeshRenderer>();
        });
        f.Engine.IsDrawn = true;
        f.Host.RunFrames(3);

        // It neither pushes the camera in nor stays drawn; its own target is never hidden.
        Assert.Equal(-6f, rig.Object.Position.Z, 1);
        Assert.False(body.Enabled);
        Assert.True(mapMark.Enabled, "the minimap mark stays");

        // Moved 6 m aside, out of the line between camera and car.
        queued.Position = new Vector3(6, 1.2f, -3.2f);
        f.Host.RunFrames(2);
        Assert.True(body.Enabled);

        // Switched off, the camera leaves nothing hidden behind it.
        queued.Position = new Vector3(0, 1.2f, -3.2f);
        f.Host.RunFrames(2);
        Assert.False(body.Enabled);
        rig.Object.SetActive(false);
        // No frame runs after the camera is switched off, so the vehicle has to be shown again
        // during SetActive itself.
        Assert.True(body.Enabled);
    }

    /// <summary>
    /// Drops the height, so that the camera looking down does not count as a turning error.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Gives the unsigned angle in degrees, from 0 to 180. The clamp matters because rounding can
    /// push the dot product of two unit vectors just past 1, where Acos returns NaN. Neither vector
    /// may be zero, since it cannot be normalised.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
