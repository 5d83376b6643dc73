using System.Numerics;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Desktop;

/// <summary>The minimap as the window draws it: north up and east to the right, as the 3D view
/// shows the town, with the rickshaw's arrow pointing the way it faces.</summary>
public class MinimapTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-minimap-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Holds the rickshaw at level 1's start facing <see cref="Yaw"/> (0 north, 90 east),
    /// beside a tall magenta block standing east of it.</summary>
    private sealed class Stage : Component
    {
        public float Yaw;
        private SceneObject? _player;
        private Vector3 _at;

        protected internal override void EachFrame()
        {
            if (_player is null)
            {
                _player = GameManager.instance?.Player;
                if (_player is null) return;
                _at = _player.Position;
                var block = Scene.CreateObject("Landmark");
                block.Position = _at + new Vector3(East, 30, 0);
                block.LocalScale = new Vector3(2, 60, 20);
                block.AddComponent<MeshRenderer>().Color = new Rgba(255, 0, 255);
            }
            _player.SetPositionAndRotation(_at, SceneObject.Euler(0, Yaw, 0));
            if (_player.GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }

    private const float East = 5f;

    // Lit from one side and shaded on the other, the block stays magenta in hue, not in brightness.
    private static bool Magenta(byte r, byte g, byte b) => r > 40 && b > 40 && g < r / 4 && g < b / 4;

    private static bool Arrow(byte r, byte g, byte b) => r > 200 && g > 140 && b < 70;

    public static TheoryData<float> Headings => new() { 0f, 90f, 180f, 270f };

    [DisplayTheory]
    [MemberData(nameof(Headings))]
    public void The_arrow_points_the_way_the_rickshaw_faces_and_what_stands_east_of_it_lies_right_of_it(float yaw)
    {
        var shot = Path.Combine(_folder, $"heading-{yaw}.png");
        var options = LaunchOptions.Parse(["--level", "1", "--frames", "40", "--save-dir", _folder]);
        options.AfterSceneLoad.Add(engine => engine.ActiveScene!.CreateObject("MinimapStage").AddComponent<Stage>().Yaw = yaw);
        UiRect map = default;
        using (var session = new GameSession(options))
        {
            Assert.Equal(0, new WindowHost(session, new WindowSettings(Resizable: false), shot).Run());
            foreach (var placed in session.Step.Layout.Placed)
                if (placed.Widget is Image { ShowsMinimap: true }) map = placed.Rect;
        }

        var (width, _, rgba) = ProgramRun.ReadPng(shot);
        Assert.True(map.Width > 100, "the minimap was not laid out");
        var centre = new Vector2(map.X + map.Width / 2, map.Y + map.Height / 2);
        Vector2 arrowSum = default, landmarkSum = default;
        var arrow = new List<Vector2>();
        var landmark = 0;
        for (var y = (int)map.Y; y < (int)(map.Y + map.Height); y++)
        for (var x = (int)map.X; x < (int)(map.X + map.Width); x++)
        {
            var i = (y * width + x) * 4;
            var p = new Vector2(x, y);
            if (Arrow(rgba[i], rgba[i + 1], rgba[i + 2]) && Vector2.Distance(p, centre) < 20)
            {
                arrow.Add(p);
                arrowSum += p;
            }
            else if (Magenta(rgba[i], rgba[i + 1], rgba[i + 2]))
            {
                landmark++;
                landmarkSum += p;
            }
        }
        Assert.True(arrow.Count > 40, $"only {arrow.Count} pixels of the arrow near the middle of the map");
        Assert.True(landmark > 40, $"only {landmark} pixels of the block on the map");
        // The block stands east of the rickshaw: right of the middle, level with it, whichever way it faces.
        var block = landmarkSum / landmark - centre;
        var metres = map.Height / (2 * 45f);
        Assert.InRange(block.X, (East - 2) * metres, (East + 2) * metres);
        Assert.InRange(block.Y, -2 * metres, 2 * metres);
        // The arrow's tip is the pixel farthest from its middle; on screen y grows downward, so north is -y.
        var middle = arrowSum / arrow.Count;
        var tip = arrow.MaxBy(p => Vector2.DistanceSquared(p, middle)) - middle;
        var facing = new Vector2(MathF.Sin(yaw * MathF.PI / 180), -MathF.Cos(yaw * MathF.PI / 180));
        var off = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(tip), facing), -1, 1)) * 180 / MathF.PI;
        Assert.True(off < 25, $"facing {yaw}°, the arrow points {off:F0}° away from it (tip {tip})");

        // The 3D view agrees: facing north the block is right of the middle of the picture, facing south left.
        if (yaw is 0 or 180)
        {
            var sum = 0f;
            var seen = 0;
            for (var y = 0; y < 720; y += 2)
            for (var x = 0; x < 1280; x += 2)
            {
                if (x >= map.X - 20 && y <= map.Y + map.Height + 20) continue;
                var i = (y * width + x) * 4;
                if (!Magenta(rgba[i], rgba[i + 1], rgba[i + 2])) continue;
                sum += x;
                seen++;
            }
            Assert.True(seen > 100, $"only {seen} pixels of the block in the 3D view");
            Assert.True(yaw == 0 ? sum / seen > 640 : sum / seen < 640, $"facing {yaw}°, the block shows at x {sum / seen:F0} of 1280");
        }
    }
}
