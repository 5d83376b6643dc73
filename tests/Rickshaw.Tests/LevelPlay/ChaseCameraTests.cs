using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The chase camera among the town's real buildings: what it shows is the rickshaw, never
/// the inside of a wall or a wall face between the camera and the rickshaw.</summary>
public class ChaseCameraTests
{
    /// <summary>Levels and the kind of solid the rickshaw is put beside: towers with awnings, houses with eaves.</summary>
    public static TheoryData<int, string> Places => new()
    {
        { 3, "Building" }, { 0, "Building" }, { 0, "House" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Beside_a_building_the_camera_is_outside_everything_drawn_and_sees_the_rickshaw(int level, string place)
    {
        var run = GamePlayRun.Start(level);
        run.Engine.IsDrawn = true;
        var gm = run.Gm;
        if (level == 0) gm.SkipScene(); // level 0 opens with its call first
        run.Host.RunFrames(2);
        run.Press("StartEngineButton");
        var camera = gm.ChaseCamera;
        var boxes = TownBoxes(run.Scene);
        var failures = new List<string>();
        foreach (var (at, rotation) in Spots(run.Scene, gm.Player.Position, place))
        {
            gm.Player.SetPositionAndRotation(at, rotation);
            var body = gm.Player.GetComponent<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            run.Host.RunSeconds(1.5);
            Check(at);
            // Reversing on until it stands against whatever is behind, as a player backing into a corner.
            run.Host.Input.SetAxis(InputNames.Vertical, -1);
            run.Host.RunSeconds(1.5);
            run.Host.Input.SetAxis(InputNames.Vertical, 0);
            run.Host.RunSeconds(0.5);
            Check(at);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(12)));

        void Check(Vector3 at)
        {
            var eye = camera.Position;
            var pivot = gm.Player.Position + Vector3.UnitY * 1.2f;
            // Boxed in behind, the camera may cut to the driver's view ahead: not into the rickshaw behind the seat.
            var driving = Vector3.Dot(eye - pivot, gm.Player.Forward) > 0;
            if (!driving && Inside(gm.Player, eye, 0.15f, gm.Player.GetComponent<BoxCollider>()!)) failures.Add($"{place} at {at}: camera {eye} inside the rickshaw");
            var parts = new List<MeshRenderer>();
            gm.Player.GetComponentsInChildren(parts);
            foreach (var part in parts.Where(p => p.Shape == MeshShape.Box && p.IsActive && Inside(p.Object, eye, 0.1f)))
                failures.Add($"{place} at {at}: camera {eye} inside the rickshaw's {part.Object.Name}");
            foreach (var box in boxes)
            {
                if (Inside(box, eye, 0.15f)) failures.Add($"{place} at {at}: camera {eye} inside {box.Name}");
                else if (Crosses(box, eye, pivot)) failures.Add($"{place} at {at}: {box.Name} between camera {eye} and the rickshaw");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Driving_through_a_park_the_camera_looks_past_the_tree_crowns_not_into_them(int level)
    {
        var run = GamePlayRun.Start(level);
        run.Engine.IsDrawn = true;
        var gm = run.Gm;
        if (level == 0) gm.SkipScene();
        run.Host.RunFrames(2);
        run.Press("StartEngineButton");
        var crowns = run.Scene.Objects.Where(o => o.Name == "Crown" && o.GetComponent<MeshRenderer>() is { Shape: MeshShape.Sphere })
            .OrderBy(o => Vector3.Distance(o.Position, gm.Player.Position)).ToList();
        var failures = new List<string>();
        foreach (var crown in crowns.Take(4))
        foreach (var away in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        foreach (var (behind, aside) in new[] { (4.5f, 0f), (6f, 1f) })
        {
            // On the grass a few metres from the tree, driving away from it: the crown is right
            // behind, or a step aside where the camera misses the trunk but not the leaves.
            var at = crown.Position with { Y = 0 } + away * behind + Vector3.Cross(Vector3.UnitY, away) * aside;
            var ground = run.Scene.Physics.Raycast(at + Vector3.UnitY * 3, -Vector3.UnitY, 6, 1 << GameSetup.GroundLayer, out var hit) ? hit.Point.Y : 0;
            gm.Player.SetPositionAndRotation(at with { Y = ground + 0.6f }, SceneObject.Euler(0, MathF.Atan2(away.X, away.Z) * 180 / MathF.PI, 0));
            gm.Player.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            run.Host.RunSeconds(1.5);
            var eye = gm.ChaseCamera.Position;
            var pivot = gm.Player.Position + Vector3.UnitY * 1.2f;
            foreach (var other in crowns.Where(c => Vector3.Distance(c.Position, pivot) < 14))
                if (EllipsoidCrosses(other, eye, pivot)) failures.Add($"crown at {other.Position} between camera {eye} and the rickshaw at {at}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(12)));
    }

    public static TheoryData<int> Models => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Models))]
    public void The_bonnet_view_looks_from_the_drivers_seat_over_his_hands_on_the_bar_between_the_canopys_posts(int bike)
    {
        var run = GamePlayRun.Start(level: 3, bike: bike);
        run.Engine.IsDrawn = true;
        run.Press("StartEngineButton");
        var follow = run.Gm.ChaseCamera.GetComponent<FollowCamera>()!;
        var input = new ScriptedInput();
        run.Engine.Input.Source = input;
        while (follow.CurrentView.Name != "Bonnet")
        {
            input.Hold(InputNames.View);
            run.Host.RunFrames(1);
            input.Release(InputNames.View);
            run.Host.RunFrames(1);
        }
        run.Host.RunSeconds(0.5);
        var camera = run.Gm.ChaseCamera;
        var view = camera.GetComponent<Camera>()!;
        var driver = run.Gm.Player.FindChild("Driver")!;
        SceneObject Part(SceneObject under, string name) => under.FindChild(name) ?? throw new InvalidOperationException($"no {name}");
        // Where the driver looks from: by his eyes, clear in front of his face.
        var parts = new List<MeshRenderer>();
        driver.GetComponentsInChildren(parts);
        var eyes = parts.Where(p => p.Object.Name == "Eye").Select(p => p.Object.Position).ToList();
        Assert.Equal(2, eyes.Count);
        var fromEyes = camera.Position - (eyes[0] + eyes[1]) / 2;
        Assert.InRange(Vector3.Dot(fromEyes, run.Gm.Player.Forward), 0.05f, 0.3f);
        Assert.InRange(fromEyes.Length(), 0.05f, 0.3f);

        var cab = new List<MeshRenderer>();
        run.Gm.Player.GetComponentsInChildren(cab);
        var posts = cab.Select(r => r.Object).Where(o => o.Name == "Canopy post")
            .OrderByDescending(o => Vector3.Dot(o.Position - run.Gm.Player.Position, run.Gm.Player.Forward)).Take(2);
        SceneObject[] framing = [Part(run.Gm.Player, "Handlebar"), Part(driver, "Hand L"), Part(driver, "Hand R"), .. posts];
        var problems = new List<string>();
        foreach (var aspect in new[] { 16f / 9, 4f / 3 })
        {
            // The bar and the hands on it below, the canopy's front posts at the sides of a wide
            // window: the cab round the road.
            foreach (var part in aspect > 1.5f ? framing : framing[..3])
                if (!Spread(part).Any(c => InPicture(camera, view.FieldOfView, aspect, c))) problems.Add($"{part.Name} out of the picture at {aspect:0.00}");
            // Nothing of his own head: it is all behind the eye.
            foreach (var name in new[] { "Face", "Hair", "Nose" })
                if (Vector3.Dot(Part(driver, name).Position - camera.Position, camera.Forward) > 0) problems.Add($"his {name} is before the eye");
        }
        Assert.True(problems.Count == 0, $"model {bike}: " + string.Join("; ", problems));
    }

    /// <summary>Points spread through the part's box, its corners and middle among them.</summary>
    private static IEnumerable<Vector3> Spread(SceneObject part)
    {
        var world = part.LocalToWorld;
        for (var x = 0; x <= 4; x++)
        for (var y = 0; y <= 4; y++)
        for (var z = 0; z <= 4; z++)
            yield return Vector3.Transform(new Vector3(x / 4f - 0.5f, y / 4f - 0.5f, z / 4f - 0.5f), world);
    }

    private static bool InPicture(SceneObject camera, float fieldOfView, float aspect, Vector3 point)
    {
        var local = Vector3.Transform(point - camera.Position, Quaternion.Inverse(camera.Rotation));
        if (local.Z <= 0.1f) return false;
        var half = MathF.Tan(fieldOfView * MathF.PI / 360);
        return MathF.Abs(local.Y / local.Z) < half && MathF.Abs(local.X / local.Z) < half * aspect;
    }

    /// <summary>Whether the segment from a to b passes through the part's ellipsoid (a unit sphere mesh, scaled).</summary>
    private static bool EllipsoidCrosses(SceneObject part, Vector3 a, Vector3 b)
    {
        var p = Local(part, a, out var half);
        var q = Local(part, b, out _);
        p /= half;
        q /= half;
        if (p.LengthSquared() < 1 || q.LengthSquared() < 1) return true;
        var d = q - p;
        var t = Math.Clamp(-Vector3.Dot(p, d) / d.LengthSquared(), 0f, 1f);
        return (p + d * t).LengthSquared() < 1;
    }

    private static List<SceneObject> TownBoxes(Scene scene)
    {
        var town = scene.Find("Town")!;
        var list = new List<SceneObject>();
        foreach (var o in scene.Objects)
        {
            if (o.GetComponent<MeshRenderer>() is not { Shape: MeshShape.Box, Static: true } || !o.ActiveInScene) continue;
            for (var p = o.Parent; p is not null; p = p.Parent)
                if (p == town) { list.Add(o); break; }
        }
        return list;
    }

    /// <summary>Spots on the sidewalk beside the buildings (or houses) nearest the start: the
    /// rickshaw's middle 1.2 m off a street face, running along it either way, nosing out at 45°, or
    /// backed square against it.</summary>
    private static IEnumerable<(Vector3, Quaternion)> Spots(Scene scene, Vector3 near, string kind)
    {
        var hits = new List<Collider>();
        var solids = scene.Objects.Where(o => o.Name == kind && o.GetComponent<BoxCollider>() is not null)
            .OrderBy(o => Vector3.Distance(o.Position with { Y = 0 }, near with { Y = 0 })).Take(3).ToList();
        foreach (var o in solids)
        {
            var half = o.GetComponent<BoxCollider>()!.Size * o.LossyScale / 2;
            var ground = o.Position.Y - half.Y;
            foreach (var outward in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var reach = MathF.Abs(outward.X) * half.X + MathF.Abs(outward.Z) * half.Z;
                var spot = o.Position with { Y = ground + 0.6f } + outward * (reach + 1.2f);
                hits.Clear();
                // Only faces with the sidewalk before them, not the ones facing a neighbour.
                if (scene.Physics.OverlapSphere(spot + Vector3.UnitY * 0.5f, 0.9f, 1, hits, includeTriggers: false) > 0) continue;
                var yaw = MathF.Atan2(outward.X, outward.Z) * 180 / MathF.PI;
                foreach (var turn in new[] { 90f, -90f, 45f, 0f })
                    yield return (spot, SceneObject.Euler(0, yaw + turn, 0));
            }
        }
    }

    private static bool Inside(SceneObject box, Vector3 point, float margin)
    {
        var local = Local(box, point, out var half);
        return MathF.Abs(local.X) < half.X + margin && MathF.Abs(local.Y) < half.Y + margin && MathF.Abs(local.Z) < half.Z + margin;
    }

    private static bool Inside(SceneObject body, Vector3 point, float margin, BoxCollider collider)
    {
        var local = Vector3.Transform(point - body.Position, Quaternion.Inverse(body.Rotation)) - collider.Center;
        var half = collider.Size / 2;
        return MathF.Abs(local.X) < half.X + margin && MathF.Abs(local.Y) < half.Y + margin && MathF.Abs(local.Z) < half.Z + margin;
    }

    private static Vector3 Local(SceneObject box, Vector3 point, out Vector3 half)
    {
        half = box.LossyScale / 2;
        return Vector3.Transform(point - box.Position, Quaternion.Inverse(box.Rotation));
    }

    /// <summary>Whether the segment from a to b passes through the box (slab test in its own frame).</summary>
    private static bool Crosses(SceneObject box, Vector3 a, Vector3 b)
    {
        var p = Local(box, a, out var half);
        var q = Local(box, b, out _);
        var d = q - p;
        float t0 = 0, t1 = 1;
        for (var i = 0; i < 3; i++)
        {
            var (s, v, h) = i switch { 0 => (p.X, d.X, half.X), 1 => (p.Y, d.Y, half.Y), _ => (p.Z, d.Z, half.Z) };
            if (MathF.Abs(v) < 1e-6f)
            {
                if (MathF.Abs(s) > h) return false;
                continue;
            }
            var e0 = (-h - s) / v;
            var e1 = (h - s) / v;
            if (e0 > e1) (e0, e1) = (e1, e0);
            t0 = MathF.Max(t0, e0);
            t1 = MathF.Min(t1, e1);
            if (t0 > t1) return false;
        }
        return true;
    }
}
