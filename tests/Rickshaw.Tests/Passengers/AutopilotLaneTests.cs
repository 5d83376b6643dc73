using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Content.DataFiles;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Passengers;

/// <summary>
/// The autopilot is watched by players: on every level it must keep to its lane, take its turns
/// on the junction's curves, never climb onto a sidewalk, steer without jerks and not halt on the
/// road short of a bay.
/// </summary>
public sealed class AutopilotLaneTests(ITestOutputHelper output) : IDisposable
{
    // Half a lane's width (1.75 m) less half the rickshaw's: further off, a wheel is over the
    // centre line or at the kerb.
    private const float LaneTolerance = 1.1f;
    // A hand on the wheel: a fifth of the lock within one frame at most.
    private const float SteerStepTolerance = 0.2f;
    // Pulling away from a standstill takes a moment; any longer is a halt on the road.
    private const double StoppedTolerance = 1;

    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-lane-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    /// <summary>Worst moments of one level's drive.</summary>
    private sealed class LaneRecord
    {
        public int Level;
        public float WorstOffset;
        public Vector3 WorstAt;
        public double WorstTime;
        public int SidewalkFrames;
        public Vector3 FirstSidewalkAt;
        public float LargestSteerStep;
        public double StoppedSeconds;
    }

    private sealed class LaneRecorder : Component
    {
        // The last stretch into the bay leaves the lane for the kerb side on purpose.
        private const float ParkingReach = 10f;
        // Traffic this near may be what the rickshaw waits for.
        private const float TrafficReach = 25f;

        public LaneRecord Record = null!;
        public RoadGraph Roads = null!;
        public float KerbHeight;
        private double _started = double.NaN;
        private float _lastSteer = float.NaN;

        protected internal override void AfterEachFrame()
        {
            if (GameManager.instance is not { StartEngine: true } gm || gm.Player is not { } vehicle) return;
            Record.Level = gm.LevelCount;
            if (double.IsNaN(_started)) _started = Time.GameSeconds;
            if (vehicle.GetComponent<RigidBody>() is not { IsKinematic: false } body) return;
            var position = vehicle.Position;
            // The origin rests on the ground: on a sidewalk it stands on top of the kerb.
            if (position.Y > KerbHeight * 0.6f)
            {
                if (Record.SidewalkFrames == 0) Record.FirstSidewalkAt = position;
                Record.SidewalkFrames++;
            }
            // Turning the wheel before moving off is no jerk: only steering on the move counts.
            var steer = Engine.Input.GetAxis(InputNames.Horizontal);
            var moving = body.Velocity.Length() > 1f;
            if (moving && !float.IsNaN(_lastSteer)) Record.LargestSteerStep = MathF.Max(Record.LargestSteerStep, MathF.Abs(steer - _lastSteer));
            _lastSteer = steer;
            var target = vehicle.GetComponentInChildren<ArrowDirection>()?.target;
            if (target is null || Vector2.Distance(new(position.X, position.Z), new(target.Position.X, target.Position.Z)) < ParkingReach) return;
            // Waiting for traffic ahead or crossing in front is no halt.
            if (body.Velocity.Length() < 0.3f && !TrafficNear(position)) Record.StoppedSeconds += Time.DeltaTime;
            var offset = Roads.DistanceToDrivingLine(position);
            if (offset > Record.WorstOffset)
            {
                Record.WorstOffset = offset;
                Record.WorstAt = position;
                Record.WorstTime = Time.GameSeconds - _started;
            }
        }

        private bool TrafficNear(Vector3 position)
        {
            if (Scene.FindComponent<TrafficControl>() is not { } traffic) return false;
            foreach (var car in traffic.Cars)
                if (Vector3.Distance(car.Position, position) < TrafficReach) return true;
            return false;
        }
    }

    [Fact]
    public void On_every_level_the_autopilot_keeps_to_its_lane_off_the_sidewalks_and_drives_smoothly()
    {
        var records = new List<LaneRecord>();
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--quit-after-levels", "12", "--seconds", "3000", "--save-dir", _saveDir]);
        options.AfterSceneLoad.Add(engine =>
        {
            var scene = engine.ActiveScene!;
            if (scene.FindComponent<RoadNetwork>() is not { } routes) return;
            var record = new LaneRecord { Level = -1 };
            records.Add(record);
            var recorder = scene.CreateObject("Lane recorder").AddComponent<LaneRecorder>();
            recorder.Record = record;
            recorder.Roads = routes.Roads;
            recorder.KerbHeight = DataFile.Load<TownData>("town.json").KerbHeight;
        });
        int status;
        using (var session = new GameSession(options)) status = Program.RunHeadless(session);
        var played = records.Where(r => r.Level >= 0).ToList();
        foreach (var r in played)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level,2}: worst {r.WorstOffset:F2} m off the lane at ({r.WorstAt.X:F1}, {r.WorstAt.Y:F2}, {r.WorstAt.Z:F1}) {r.WorstTime:F1} s after the start; {r.SidewalkFrames} frames on a sidewalk; steer step {r.LargestSteerStep:F2}; stopped {r.StoppedSeconds:F1} s"));
        Assert.Equal(0, status);
        Assert.Equal(Enumerable.Range(0, 12), played.Select(r => r.Level));
        Assert.All(played, r => Assert.True(r.WorstOffset <= LaneTolerance,
            $"level {r.Level}: {r.WorstOffset:F2} m off the lane at {r.WorstAt}, {r.WorstTime:F1} s after the start"));
        Assert.All(played, r => Assert.True(r.SidewalkFrames == 0, $"level {r.Level}: {r.SidewalkFrames} frames on a sidewalk, first at {r.FirstSidewalkAt}"));
        Assert.All(played, r => Assert.True(r.LargestSteerStep <= SteerStepTolerance, $"level {r.Level}: the steering jumped by {r.LargestSteerStep:F2} in one frame"));
        Assert.All(played, r => Assert.True(r.StoppedSeconds <= StoppedTolerance, $"level {r.Level}: stood still for {r.StoppedSeconds:F1} s away from the bays"));
    }
}
