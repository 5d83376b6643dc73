using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Bench;

/// <summary>
/// The town's traffic. First a long headless run of the traffic alone (30 game minutes by default):
/// contacts between traffic vehicles and the longest any of them stood still. Then the cost of
/// traffic at scale: the gameplay scene (level 3, engine started, throttle held) with 16, 50 and
/// 100 traffic vehicles and as many pedestrians (besides the town's own), each timed headless (one
/// engine frame) and, where a display exists, the 16 and the 100 in a real 1280x720 window: they
/// take turns, one window run each per round (the first of the two changing from round to round),
/// so a busy machine slows them alike. Each round gives its own ratio of the two medians; rounds
/// go on until the mean of those ratios is known to within ±5 % (95 % of such runs would land
/// inside), and that mean is the figure.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    private const int WarmupFrames = 60;
    private const int HeadlessFrames = 600;
    private const double ScaleLimit = 1.2;
    // Rounds go on until the ratio's 95 % interval is within this share of it, between the least
    // that gives an interval worth the name and a cap that keeps the run under half an hour.
    private const double RatioSpread = 0.05;
    private const int MinRounds = 5;
    private const int MaxRounds = 40;
    /// <summary>
    /// Run also uses 16, 50 and 100 as literal dictionary keys for its ratios and summary, so
    /// dropping a size here makes those lookups throw.
    /// </summary>
    private static readonly int[] Sizes = [16, 50, 100];

    public string Name => "traffic";
    public string Description =>
        "30 game minutes of traffic headless (no contacts, no stop over 20 s), then the gameplay scene with 16, 50 and 100 " +
        $"vehicles and pedestrians, headless step and window frame (100 at most {ScaleLimit}x the 16-vehicle frame); " +
        $"options: --minutes M, --run-vehicles N (for the long run), --frames N (window frames per size and round; rounds go on until the ratio is known to ±{RatioSpread:P0}, {MinRounds} to {MaxRounds}), --skip-run, --screenshot-prefix FILE";

    public int Run(string[] args)
    {
        var minutes = 30.0;
        var frames = 600;
        var skipRun = false;
        int? runVehicles = null;
        string? shots = null;
        string? look = null, lookFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--skip-run": skipRun = true; break;
                case "--run-vehicles": runVehicles = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot-prefix": shots = args[++i]; break;
                case "--look":
                    look = args[++i];
                    lookFile = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"traffic: unknown option {args[i]}");
                    return 2;
            }
        }
        if (look is not null) return Look(look, lookFile!);
        var ok = skipRun || LongRun(minutes, runVehicles);

        var headless = new Dictionary<int, double>();
        foreach (var n in Sizes) headless[n] = HeadlessStep(n);
        foreach (var n in Sizes)
            Console.WriteLine($"{n,3} vehicles and pedestrians: headless step median {headless[n]:F0} us");
        var figure = $"steps {headless[16]:F0}/{headless[50]:F0}/{headless[100]:F0} us";
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (display)
        {
            if (WindowRatio(frames, shots) is not { } measured) return 1;
            var (ratio, spread, rounds, small, large) = measured;
            var met = ratio <= ScaleLimit && spread <= RatioSpread;
            Console.WriteLine($"100 vehicles and pedestrians cost {ratio:F3}x the 16-vehicle frame (±{spread:P1}, mean of {rounds} alternated rounds' ratios; " +
                              $"frame medians {small:F2} and {large:F2} ms) (target <= {ScaleLimit}x, known to ±{RatioSpread:P0}: {(met ? "met" : "NOT met")})");
            ok &= met;
            figure += $", frames {small:F1}/{large:F1} ms ({ratio:F2}x ±{spread:P1}, {rounds} rounds)";
        }
        else Console.WriteLine("no display: window frames not measured (run under xvfb-run)");
        Summary.Print("traffic: 30 min alone, then 16/50/100 vehicles", figure,
            $"no contact, no stop over 20 s, 100 at most {ScaleLimit}x the 16-vehicle frame", ok);
        return ok ? 0 : 1;
    }

    /// <summary>Rounds of a 16-vehicle and a 100-vehicle window run, until the mean of the rounds'
    /// ratios is known to <see cref="RatioSpread"/>: that mean, its spread (the half width of its
    /// 95 % interval, as a share of it), the rounds, and the two sizes' medians over all rounds.</summary>
    private static (double Ratio, double Spread, int Rounds, double Small, double Large)? WindowRatio(int frames, string? shots)
    {
        var ratios = new List<double>();
        var pooled = new Dictionary<int, List<double>> { [16] = [], [100] = [] };
        double mean = 0, spread = double.PositiveInfinity;
        while (ratios.Count < MinRounds || (spread > RatioSpread && ratios.Count < MaxRounds))
        {
            var round = ratios.Count + 1;
            var medians = new Dictionary<int, double>();
            int[] order = round % 2 == 1 ? [16, 100] : [100, 16];
            foreach (var n in order)
            {
                var times = WindowFrames(n, frames, shots is not null && round == 1 ? $"{shots}-{n}.png" : null);
                if (times is null) return null;
                pooled[n].AddRange(times);
                medians[n] = Median(times);
            }
            ratios.Add(medians[100] / medians[16]);
            mean = ratios.Average();
            var deviation = ratios.Count < 2 ? double.PositiveInfinity : Math.Sqrt(ratios.Sum(r => (r - mean) * (r - mean)) / (ratios.Count - 1));
            spread = StudentT95(ratios.Count - 1) * deviation / Math.Sqrt(ratios.Count) / mean;
            Console.WriteLine($"round {round}: 16 -> {medians[16]:F2} ms; 100 -> {medians[100]:F2} ms; 100/16 {ratios[^1]:F3}x; " +
                              $"so far {mean:F3}x ±{spread:P1}");
        }
        return (mean, spread, ratios.Count, Median(pooled[16]), Median(pooled[100]));
    }

    /// <summary>The two-sided 95 % quantile of Student's t for <paramref name="degrees"/> degrees of freedom.</summary>
    private static double StudentT95(int degrees)
    {
        ReadOnlySpan<double> table = [double.PositiveInfinity, 12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228,
            2.201, 2.179, 2.160, 2.145, 2.131, 2.120, 2.110, 2.101, 2.093, 2.086];
        return degrees < table.Length ? table[degrees] : degrees < 30 ? 2.05 : degrees < 60 ? 2.01 : 1.96;
    }

    private static bool LongRun(double minutes, int? vehicles)
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        engine.Scenes.Add(new SceneEntry("TrafficRun", TrafficScene.Build(vehicles)));
        engine.Scenes.LoadNow("TrafficRun");
        var host = new HeadlessHost(engine);
        // The watch exists only once LoadNow has built the scene. It gathers contacts and stops
        // while the host runs, so its figures are read after RunSeconds.
        var watch = engine.ActiveScene!.FindComponent<TrafficWatch>()!;
        var clock = Stopwatch.StartNew();
        host.RunSeconds(minutes * 60);
        // A stop of exactly 20 s still passes; a single contact fails the run.
        var ok = watch.Contacts == 0 && watch.LongestStop <= 20;
        Console.WriteLine($"traffic alone, {watch.Control.Cars.Count} vehicles, {minutes:F0} game minutes at 60 frames a second " +
                          $"in {clock.Elapsed.TotalSeconds:F1} s: {watch.Contacts} contacts{(watch.Contacts > 0 ? $" (first: {watch.FirstContact})" : "")}, " +
                          $"longest stop {watch.LongestStop:F1} s ({watch.LongestStopper}) (target: no contact, no stop over 20 s: {(ok ? "met" : "NOT met")})");
        return ok;
    }

    /// <summary>Fills the gameplay scene's traffic up to <paramref name="vehicles"/> and stands as
    /// many pedestrians on the town's walkable ground.</summary>
    private static void Populate(Engine engine, int vehicles)
    {
        var scene = engine.ActiveScene!;
        // A scene without traffic control is left as it is, with no vehicles or pedestrians added.
        if (scene.FindComponent<TrafficControl>() is not { } control) return;
        var looks = ActorLooks.Load();
        var areas = new List<WalkableArea>();
        foreach (var c in scene.Components)
            if (c is WalkableArea a) areas.Add(a);
        // The fixed seed makes runs repeatable. Each walker draws the same four numbers in turn,
        // so on the same areas the first 16 of 100 pedestrians stand where the 16 of the smallest
        // run do.
        var random = new Random(5);
        scene.BeginBuild();
        try
        {
            var spawn = GameManagerSpawn(scene);
            // The town's own cars count towards the total: with 6 already there and 50 asked for,
            // 44 are added.
            TownTraffic.Add(scene, control, TrafficData.Load(), vehicles - control.Cars.Count, GameSetup.LineRenderLayer, [spawn]);
            for (var i = 0; i < vehicles; i++)
            {
                var area = areas[random.Next(areas.Count)];
                var half = area.Size / 2;
                // Each draw is stretched from 0..1 to -1..1 and scaled by half the area's size, so
                // in an area 20 m wide a draw of 0.75 lands 5 m from the centre. The size's Y runs
                // along world Z.
                var at = area.Object.Position + new Vector3((float)(random.NextDouble() * 2 - 1) * half.X, 0, (float)(random.NextDouble() * 2 - 1) * half.Y);
                var walker = ActorFigure.Build(scene, looks.Pedestrians[i % looks.Pedestrians.Count], $"BenchPedestrian{i}");
                walker.SetPositionAndRotation(at, SceneObject.Euler(0, random.Next(360), 0));
            }
        }
        finally
        {
            // In the finally block so that the build opened above is closed even when adding a
            // vehicle or walker throws.
            scene.EndBuild();
        }
    }

    /// <summary>
    /// Looks under Level3 because both timed paths load that level; if either object is missing,
    /// the origin is used.
    /// </summary>
    private static Vector3 GameManagerSpawn(Scene scene) =>
        scene.Find("Level3")?.FindChild("VehicleSpawn")?.Position ?? Vector3.Zero;

    private static double HeadlessStep(int vehicles)
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        engine.Store.SetInt(ProgressKeys.CurrentLevel, 3);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(GameSetup.GamePlayScene);
        Populate(engine, vehicles);
        host.RunFrames(2);
        engine.ActiveScene!.Find("StartEngineButton")?.GetComponent<Button>()?.Press();
        host.RunFrames(WarmupFrames);
        var times = new List<double>(HeadlessFrames);
        for (var i = 0; i < HeadlessFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            engine.Frame(host.FrameSeconds);
            times.Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
        }
        return Median(times);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper of the two
    /// middle values: 1, 2, 3, 4 gives 3. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The frame times of one window run with <paramref name="vehicles"/> traffic vehicles and as many pedestrians, or null when it failed.</summary>
    private static List<double>? WindowFrames(int vehicles, int frames, string? screenshot)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-bench-{Environment.ProcessId}-{vehicles}");
        var options = LaunchOptions.Parse(["--level", "3", "--frames", (frames + WarmupFrames).ToString(CultureInfo.InvariantCulture),
            "--save-dir", saveDir]);
        options.AfterSceneLoad.Add(engine =>
        {
            Populate(engine, vehicles);
            engine.ActiveScene!.CreateObject("BenchDriver").AddComponent<EngineStarter>();
            // Wraps the source already in place, so its other inputs still reach the game and only
            // the throttle is overridden.
            engine.Input.Source = new Throttle(engine.Input.Source);
        });
        using var session = new GameSession(options);
        // With no frame cap and no vsync, waiting is not counted as frame cost; a fixed resolution
        // keeps the picture's work comparable between sizes.
        var host = new WindowHost(session, new WindowSettings(TargetFps: 0, VSync: false, Resizable: false, AdaptiveResolution: false),
            screenshot);
        var times = new List<double>(frames);
        var shown = 0;
        var last = Stopwatch.GetTimestamp();
        // Measures from one shown frame to the next, in milliseconds. The last timestamp moves on
        // during the warm-up too, so the first timed frame, the 61st, is counted from the 60th and
        // not from the start.
        host.FrameShown = _ =>
        {
            var now = Stopwatch.GetTimestamp();
            if (++shown > WarmupFrames) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        };
        var status = host.Run();
        // A folder that is missing or cannot be removed raises an IOException, which must not cost
        // the run its measured times.
        try { Directory.Delete(saveDir, recursive: true); }
        catch (IOException) { }
        // A run that ended well but timed no frame also counts as failed, which keeps empty lists
        // away from Median.
        if (status != 0 || times.Count == 0)
        {
            Console.Error.WriteLine($"traffic: the window run with {vehicles} vehicles ended with status {status} and {times.Count} frames");
            return null;
        }
        return times;
    }

    /// <summary>Pictures the traffic in a window: "junction" (a vehicle in a junction with another
    /// near, seen from above and behind), "bay" (a vehicle halted behind a rickshaw parked in a bay
    /// on its lane) or "minimap" (level 1 under the autopilot, once three vehicles are on the map).
    /// The run ends, and the picture is taken, at the first frame that shows it.</summary>
    private static int Look(string what, string file)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-look-{Environment.ProcessId}");
        // The minimap needs a level with a player in it, driven by the autopilot; the other
        // pictures use the scene of traffic alone.
        string[] args = what == "minimap"
            ? ["--level", "1", "--autoplay", "--seconds", "120", "--save-dir", saveDir]
            : ["--scene", TrafficScene.Name, "--seconds", "120", "--save-dir", saveDir];
        var options = LaunchOptions.Parse(args);
        options.AfterSceneLoad.Add(engine =>
        {
            var scene = engine.ActiveScene!;
            if (scene.FindComponent<TrafficControl>() is not { } control) return;
            var shot = scene.CreateObject("LookCamera").AddComponent<LookCamera>();
            shot.What = what;
            shot.Control = control;
            // For the minimap no camera is added, and LookCamera only decides when to quit.
            if (what != "minimap") shot.Object.AddComponent<Rickshaw.Platform.Rendering.Camera>().Depth = 10;
            // Parked ahead of the first car because that is the one LookCamera follows and waits
            // for.
            if (what == "bay") shot.Parked = ParkRickshaw(scene, control.Cars[0]);
        });
        using var session = new GameSession(options);
        var host = new WindowHost(session, new WindowSettings(TargetFps: 60, VSync: false, Resizable: false, AdaptiveResolution: false), file);
        var status = host.Run();
        try { Directory.Delete(saveDir, recursive: true); }
        catch (IOException) { }
        Console.WriteLine($"traffic: {what} pictured in {file}");
        return status;
    }

    /// <summary>A rickshaw of the game, parked in a bay on the lane 18 m ahead of <paramref name="car"/>.</summary>
    private static SceneObject ParkRickshaw(Scene scene, TrafficDriver car)
    {
        scene.BeginBuild();
        var rickshaw = VehicleModels.Build(scene, 0);
        scene.EndBuild();
        var path = car.Path;
        // A distance along the car's path, not a straight line: a car that starts at 40 m gets the
        // rickshaw at 58 m, round any bend between.
        var ahead = car.StartAlong + 18;
        var lane = path.DirectionOf(path.SegmentAt(ahead));
        // Moved 0.55 m to the left of the lane's line and turned to face along the lane.
        rickshaw.SetPositionAndRotation(path.PointAt(ahead) + Rickshaw.Game.Roads.RoadGrid.LeftOf(lane) * 0.55f,
            SceneObject.LookRotation(lane, Vector3.UnitY));
        // A kinematic body is not pushed by forces or collisions, so the rickshaw stays where it
        // was put.
        rickshaw.GetComponent<Rickshaw.Platform.Physics.RigidBody>()!.IsKinematic = true;
        return rickshaw;
    }

    /// <summary>
    /// Look fills in the fields right after adding the component, because each frame's check reads
    /// Control.
    /// </summary>
    private sealed class LookCamera : Component
    {
        public string What = "";
        public TrafficControl Control = null!;
        public SceneObject? Parked;
        /// <summary>
        /// Seconds the followed car has been all but still without a break.
        /// </summary>
        private float _held;

        protected internal override void AfterEachFrame()
        {
            var car = Control.Cars[0];
            if (What == "minimap")
            {
                // No player yet means nothing to measure from, so the check waits for a later
                // frame.
                if (Control.Player is not { } player) return;
                var near = 0;
                foreach (var c in Control.Cars)
                    if (Vector3.Distance(c.Position, player.Position) < 40) near++;
                if (near >= 3) Engine.Services.Quit();
                return;
            }
            // From behind and above the first vehicle, looking down the road ahead of it.
            var back = car.Object.Forward * -11 + new Vector3(0, 7, 0);
            // The camera sits 11 m behind and 7 m above the car and aims at a point 12 m ahead of
            // it, so the view runs 23 m forward and 7 m down.
            Object.SetPositionAndRotation(car.Position + back, SceneObject.LookRotation(car.Object.Forward * 12 - back, Vector3.UnitY));
            if (What == "bay")
            {
                // One frame at 0.05 m/s or faster sets the count back to zero, so a brief slowing
                // does not pass for a halt; the car must stand for more than two seconds on end.
                _held = car.Speed < 0.05f ? _held + Time.DeltaTime : 0;
                if (_held > 2) Engine.Services.Quit();
                return;
            }
            // A negative index means the car's segment is not in a junction, so the picture has to
            // wait.
            var here = car.Path.JunctionOf(car.Segment);
            if (here < 0) return;
            foreach (var c in Control.Cars)
                if (c != car && Vector3.Distance(c.Position, car.Position) < 25) Engine.Services.Quit();
        }
    }

    private sealed class Throttle(IInputSource? inner) : IInputSource
    {
        public void Sample(InputFrame frame)
        {
            // The inner source samples first; in the other order it could overwrite the throttle
            // set here. Without an inner source only the throttle is set.
            inner?.Sample(frame);
            frame.SetAxis(InputNames.Vertical, 0.5f);
        }
    }

    /// <summary>Presses the engine start once the level is in play (the throttle held starts it
    /// too). It looks once: searching the scene every frame for a button the start has hidden
    /// would charge the measured frames some 100 us of the benchmark's own work.</summary>
    private sealed class EngineStarter : Component
    {
        private bool _done;

        protected internal override void EachFrame()
        {
            // Waits for the game manager to exist, then marks itself done before the search, so a
            // button that is not found is not looked for again.
            if (_done || GameManager.instance is null) return;
            _done = true;
            Scene.Find("StartEngineButton")?.GetComponent<Button>()?.Press();
        }
    }
}
