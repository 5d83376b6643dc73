/*
 * Loads the story scene without playing it and checks the framing of each call's named cameras.
 * For each one it takes the line from the camera to the figure's chest and tests the angle and the
 * solid objects along the way. Problems are gathered and reported together, so one run names every
 * bad shot.
 */
using System.Numerics;
using Rickshaw.Content;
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
                // Cameras with other names have no figure assigned and are neither checked nor
                // counted.
                if (!Subjects.TryGetValue(camera.Object.Name, out var name)) continue;
                var figure = call.FindChild(name)!;
                var eye = camera.Object.Position;
                var chest = figure.Position + new Vector3(0, 1.2f, 0);
                // In the picture: within the camera's view, not behind it or far off to the side.
                var toward = Vector3.Normalize(chest - eye);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // a value below cos 30°, about 0.87, means the chest lies more than 30° off the
                // camera's axis.
                if (Vector3.Dot(toward, camera.Object.Forward) < MathF.Cos(30 * MathF.PI / 180))
                    problems.Add($"Call{n} {camera.Object.Name}: {name} is out of the shot");
                found.Clear();
                // Spheres of radius 0.8 are set from a tenth to about seven tenths of the way,
                // which leaves out the stretch next to the figure. Only solid colliders on the
                // default layer count.
                for (var t = 0.1f; t < 0.8f; t += 0.1f)
                    scene.Physics.OverlapSphere(Vector3.Lerp(eye, chest, t), 0.8f, 1 << GameSetup.DefaultLayer, found, includeTriggers: false);
                // Neighbouring spheres can meet the same object, so names are made distinct.
                if (found.Count > 0)
                    problems.Add($"Call{n} {camera.Object.Name}: {string.Join(", ", found.Select(c => c.Object.Name).Distinct())} in front of {name}");
                shots++;
            }
        }
        // Without a minimum, renamed cameras would be skipped and the test would pass having
        // checked nothing.
        Assert.True(shots >= 12, $"only {shots} shots checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
