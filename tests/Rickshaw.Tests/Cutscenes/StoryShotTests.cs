using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Cutscenes;

public class StoryShotTests
{
    // Which figure each shot of a call is framed on.
    private static readonly Dictionary<string, string> Subjects = new()
    {
        ["FirstCamera"] = "Driver",
        ["SecondCamera"] = "Driver",
        ["DriverCamera"] = "Driver",
        ["PassangerCamera"] = "Caller",
    };

    [Fact]
    public void Every_shot_of_the_story_sees_its_figure_with_nothing_solid_in_the_foreground()
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        var scene = engine.Scenes.LoadNow(Rickshaw.Content.Scenes.StoryScene.Name);
        var problems = new List<string>();
        var found = new List<Collider>();
        var shots = 0;
        for (var n = 1; n <= 7; n++)
        {
            var call = scene.Find($"Call{n}")!;
            var cameras = new List<Camera>();
            call.GetComponentsInChildren(cameras);
            foreach (var camera in cameras)
            {
                if (!Subjects.TryGetValue(camera.Object.Name, out var name)) continue;
                var figure = ShownFigure(call, name);
                var eye = camera.Object.Position;
                var chest = figure.Position + new Vector3(0, 1.2f, 0);
                // In the picture: within the camera's view, not behind it or far off to the side.
                var toward = Vector3.Normalize(chest - eye);
                if (Vector3.Dot(toward, camera.Object.Forward) < MathF.Cos(30 * MathF.PI / 180))
                    problems.Add($"Call{n} {camera.Object.Name}: {name} is out of the shot");
                found.Clear();
                for (var t = 0.1f; t < 0.8f; t += 0.1f)
                    scene.Physics.OverlapSphere(Vector3.Lerp(eye, chest, t), 0.8f, 1 << GameSetup.DefaultLayer, found, includeTriggers: false);
                if (found.Count > 0)
                    problems.Add($"Call{n} {camera.Object.Name}: {string.Join(", ", found.Select(c => c.Object.Name).Distinct())} in front of {name}");
                shots++;
            }
        }
        Assert.True(shots >= 12, $"only {shots} shots checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The parts of a figure a viewer looks at: both sides, from the knees to the head.
    private static readonly Vector3[] FigurePoints =
    [
        new(-0.3f, 0.5f, 0), new(0, 0.5f, 0), new(0.3f, 0.5f, 0),
        new(-0.3f, 1.1f, 0), new(0, 1.1f, 0), new(0.3f, 1.1f, 0),
        new(-0.2f, 1.6f, 0), new(0, 1.6f, 0), new(0.2f, 1.6f, 0),
    ];

    // The town's posts: standing nearer than the figure anywhere in the picture, one would cut the
    // shot in two and run through the lines of the call under it.
    private static readonly string[] Posts = ["Lamp post", "Trunk"];

    [Fact]
    public void Every_shot_of_the_story_stands_level_with_nothing_between_it_and_its_figure_and_no_post_before_it()
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        var scene = engine.Scenes.LoadNow(Rickshaw.Content.Scenes.StoryScene.Name);
        var calls = Enumerable.Range(1, 7).Select(n => scene.Find($"Call{n}")!).ToArray();
        var problems = new List<string>();
        var cameras = new List<Camera>();
        var inFront = new SortedSet<string>();
        foreach (var call in calls)
        {
            cameras.Clear();
            call.GetComponentsInChildren(cameras);
            foreach (var camera in cameras)
            {
                var shot = $"{call.Name} {camera.Object.Name}";
                Level(camera, shot, problems);
                // A shot that pans after a rickshaw pulling away stays level as it turns.
                var pan = camera.Object.GetComponent<TurnToWhile>();
                if (pan is not null)
                {
                    call.SetActive(true);
                    camera.Object.GetComponent<Animator>()!.SetBool(pan.Parameter, true);
                    var parked = pan.Target.Position;
                    pan.Target.Position += pan.Target.Forward * 25;
                    engine.Frame(1f / 60f);
                    Level(camera, shot + " panning", problems);
                    pan.Target.Position = parked;
                    call.SetActive(false);
                }
                if (!Subjects.TryGetValue(camera.Object.Name, out var name)) continue;
                var figure = ShownFigure(call, name);
                var ride = figure.Parent!.Children.Any(c => c.Name == "Driver seat") ? figure.Parent : null;
                var eye = camera.Object.Position;
                var figureDepth = Vector3.Dot(figure.Position - eye, camera.Object.Forward);
                // Widest the window is drawn: 16:9.
                var halfWidth = MathF.Tan(camera.FieldOfView * MathF.PI / 360) * 16 / 9;
                inFront.Clear();
                foreach (var component in scene.Components)
                {
                    if (component is not MeshRenderer renderer || !SeenWith(renderer.Object, call, calls)) continue;
                    var part = renderer.Object;
                    if (renderer.Shape is MeshShape.Shadow or MeshShape.Plane || part.IsWithin(figure)) continue;
                    // A driver seated in his rickshaw is framed in it, its panels and posts round him.
                    if (ride is not null && part.IsWithin(ride)) continue;
                    if (Posts.Contains(part.Name))
                    {
                        var to = part.Position - eye;
                        var depth = Vector3.Dot(to, camera.Object.Forward);
                        if (depth > 0 && depth < figureDepth && MathF.Abs(Vector3.Dot(to, camera.Object.Right)) < depth * halfWidth + 0.3f)
                            inFront.Add($"{part.Name} {depth:0.0} m off");
                    }
                    foreach (var p in FigurePoints)
                    {
                        // The sight line stops half a metre short: what the figure stands against is behind it.
                        var toward = figure.TransformPoint(p) - eye;
                        var reach = toward.Length() - 0.5f;
                        if (reach > 0 && CrossesBox(part.LocalToWorld, eye, eye + Vector3.Normalize(toward) * reach))
                            inFront.Add(part.Name);
                    }
                }
                if (inFront.Count > 0) problems.Add($"{shot}: {string.Join(", ", inFront)} in front of {name}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>No roll and no tilt up or down, so the town's verticals stay upright in the picture.</summary>
    private static void Level(Camera camera, string shot, List<string> problems)
    {
        var pitch = MathF.Asin(Math.Clamp(camera.Object.Forward.Y, -1, 1)) * 180 / MathF.PI;
        var roll = MathF.Asin(Math.Clamp(camera.Object.Right.Y, -1, 1)) * 180 / MathF.PI;
        if (MathF.Abs(pitch) > 0.5f || MathF.Abs(roll) > 0.5f)
            problems.Add($"{shot}: tilted {pitch:0.0} degrees, rolled {roll:0.0}");
    }
    /// <summary>The figure of that name the call shows: a parked rickshaw's own driver, hidden while
    /// his double stands on the pavement, is not the one framed.</summary>
    private static SceneObject ShownFigure(SceneObject call, string name)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            foreach (var child in o.Children)
                if (child.ActiveSelf)
                {
                    if (child.Name == name) found.Add(child);
                    Walk(child);
                }
        }
        Walk(call);
        return Assert.Single(found);
    }

    /// <summary>Drawn while <paramref name="call"/> plays: active up to the call (which the reel
    /// shows in its turn), or in the town, and not part of another call.</summary>
    private static bool SeenWith(SceneObject o, SceneObject call, SceneObject[] calls)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at == call) return true;
            if (Array.IndexOf(calls, at) >= 0 || !at.ActiveSelf) return false;
        }
        return true;
    }

    /// <summary>Whether the segment a..b passes through the unit cube placed by <paramref name="world"/>.</summary>
    private static bool CrossesBox(Matrix4x4 world, Vector3 a, Vector3 b)
    {
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        var from = Vector3.Transform(a, toLocal);
        var along = Vector3.Transform(b, toLocal) - from;
        float enter = 0, leave = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var s = from[axis];
            var d = along[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (s < -0.5f || s > 0.5f) return false;
                continue;
            }
            var t0 = (-0.5f - s) / d;
            var t1 = (0.5f - s) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
