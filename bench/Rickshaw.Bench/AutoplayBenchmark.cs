using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rickshaw.Desktop;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// The whole story headless under the autopilot, from an empty save: all twelve levels, menu and
/// level 0's intro included. Reports game seconds per wall second, and how much of each level's
/// timer the autopilot left. With --screenshot it plays one level in the window instead and
/// writes the frame of a passenger's moment: hailing, walking to the seat, riding, getting out.
/// </summary>
public sealed class AutoplayBenchmark : IBenchmark
{
    private const int Levels = 12;
    private const double TargetRatio = 500;

    public string Name => "autoplay";
    public string Description =>
        $"headless autoplay of all {Levels} levels, game seconds per wall second (target >= {TargetRatio}); " +
        "or in the window: --screenshot waving|walking|riding|leaving FILE [--level N]";

    public enum Moment { Waving, Walking, Riding, Leaving }

    public int Run(string[] args)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-autoplay-{Environment.ProcessId}");
        try
        {
            if (args.Length >= 3 && args[0] == "--screenshot")
            {
                var level = args.Length >= 5 && args[3] == "--level" ? args[4] : "3";
                return Shoot(Enum.Parse<Moment>(args[1], ignoreCase: true), args[2], level, saveDir);
            }
            return Measure(saveDir);
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Measure(string saveDir)
    {
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--quit-after-levels",
            Levels.ToString(CultureInfo.InvariantCulture), "--save-dir", saveDir]);
        // A watch on each level's traffic, for its contacts.
        var watches = new List<TrafficWatch>();
        options.AfterSceneLoad.Add(engine =>
        {
            if (engine.ActiveScene?.FindComponent<TrafficControl>() is not { } traffic) return;
            var watch = traffic.Object.AddComponent<TrafficWatch>();
            watch.Control = traffic;
            watches.Add(watch);
        });
        int status;
        double gameSeconds;
        var cpuBefore = ThreadCpuSeconds();
        var clock = Stopwatch.StartNew();
        using (var session = new GameSession(options))
        {
            status = Desktop.Program.RunHeadless(session);
            gameSeconds = session.Engine.Time.GameSeconds;
        }
        var wall = clock.Elapsed.TotalSeconds;
        var cpu = ThreadCpuSeconds() - cpuBefore;

        var run = options.Autoplay;
        foreach (var r in run.Results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level,2}: {(r.Completed ? "completed" : "failed   ")} timer {r.Timer,5:F0} s, left {r.TimeLeft,5:F1} s ({r.ShareLeft:P0})"));
        var ratio = gameSeconds / wall;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {run.LevelsCompleted}/{Levels} levels, {gameSeconds:F0} s of game time in {wall:F1} s of wall time: {ratio:F0} game s per wall s (target >= {TargetRatio})"));
        // The game thread's own processor time: where it falls short of the wall time, the thread
        // waited for a core (a busy machine), rather than the game being slow.
        if (cpu > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game thread: {cpu:F2} s of processor time, {gameSeconds / cpu:F0} game s per processor s"));
        var trafficContacts = watches.Sum(w => w.Contacts);
        var rickshawContacts = watches.Sum(w => w.PlayerContacts);
        var longestStop = watches.Count == 0 ? 0 : watches.Max(w => w.LongestStop);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: {trafficContacts} contacts between traffic vehicles, {rickshawContacts} with the rickshaw, longest stop {longestStop:F1} s (not waiting for the rickshaw)"));
        var met = status == 0 && run.LevelsCompleted == Levels && ratio >= TargetRatio && trafficContacts == 0;
        Summary.Print($"headless autoplay, {Levels} levels", $"{ratio:F0}x real time, {run.LevelsCompleted}/{Levels} completed, {trafficContacts} traffic contacts",
            $">= {TargetRatio}x, all completed, no traffic contact", met);
        return met ? 0 : 1;
    }

    /// <summary>Processor seconds the calling thread has used (Linux); 0 where that cannot be read.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            // Fields 14 and 15 (user and system time, in clock ticks) follow the name in brackets.
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            const double ticksPerSecond = 100; // USER_HZ, 100 on every Linux the game runs on
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ticksPerSecond;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static int Shoot(Moment moment, string file, string level, string saveDir)
    {
        var options = LaunchOptions.Parse(["--autoplay", "--level", level, "--save-dir", saveDir]);
        options.AfterSceneLoad.Add(engine => engine.ActiveScene!.CreateObject("Camera man").AddComponent<MomentWatch>().Moment = moment);
        using var session = new GameSession(options);
        var status = new WindowHost(session, new WindowSettings(), file).Run();
        if (status == 0) Console.WriteLine($"autoplay: {moment.ToString().ToLowerInvariant()} written to {file}");
        return status;
    }

    /// <summary>Ends the run a moment into the passenger's chosen moment, so its frame is the last drawn.</summary>
    private sealed class MomentWatch : Component
    {
        public Moment Moment;
        private double _since = double.NaN;
        private bool _rode;
        private SceneObject? _side;

        private void SideView()
        {
            _side = Scene.CreateObject("Side view");
            var camera = _side.AddComponent<Rickshaw.Platform.Rendering.Camera>();
            camera.Depth = 100;
            camera.FieldOfView = 50;
        }

        protected internal override void EachFrame()
        {
            if (PassangerController.instance is not { } walker || walker.Scene != Scene || vehicleHandler.instance is not { } vehicle) return;
            var anim = walker.GetComponent<Animator>()!;
            var seated = walker.Object.Parent == walker.target;
            _rode |= seated;
            var speed = vehicle.GetComponent<RigidBody>()!.Velocity.Length();
            var distance = Vector3.Distance(walker.target.Position, walker.Object.Position);
            var now = Moment switch
            {
                Moment.Waving => anim.GetBool(ActorParameters.HandCall) && distance < 12f,
                Moment.Walking => anim.GetFloat(ActorParameters.Vertical) > 0 && !anim.GetBool(ActorParameters.SitCar)
                                  && !Rickshaw.Game.LevelPlay.Ui_Handler.instance!.FaidInPannel.ActiveSelf,
                Moment.Riding => seated && speed > 6f,
                _ => _rode && !seated && !Rickshaw.Game.LevelPlay.Ui_Handler.instance!.FaidInPannel.ActiveSelf,
            };
            if (now && double.IsNaN(_since))
            {
                _since = Time.GameSeconds;
                // The cabin hides a seated passenger from the chase camera behind: look in from the side.
                if (Moment is Moment.Riding or Moment.Leaving) SideView();
            }
            if (_side is { } eye)
            {
                var car = vehicle.Object;
                eye.Position = car.Position + car.Right * 4.2f + car.Forward * 1.5f + Vector3.UnitY * 1.9f;
                eye.LookAt(Moment == Moment.Riding ? walker.target.Position + Vector3.UnitY * 0.6f : walker.Object.Position + Vector3.UnitY);
            }
            if (!double.IsNaN(_since) && Time.GameSeconds - _since >= (Moment == Moment.Leaving ? 1.5 : 0.3)) Engine.Services.Quit();
        }
    }
}
