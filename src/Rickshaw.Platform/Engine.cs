using System.Numerics;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Platform;

/// <summary>The moments the engine calls on a component, each through <see cref="Engine.Call"/>.</summary>
internal enum Moment
{
    OnLoad, OnActivate, OnStart, EachFrame, AfterEachFrame, EachPhysicsStep,
    OnTriggerEntry, OnTriggerStay, OnTriggerExit, OnCollisionEntry, OnCollisionExit, OnDeactivate,
}

/// <summary>
/// The game's own small engine: the loop, the clocks, the scene list and the services that
/// components reach through <see cref="Component.Engine"/>. Hosts create one and call
/// <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    private double _physicsBacklog;

    /// <summary>More physics steps than this in one frame are dropped, so a stall cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 10;

    /// <summary>The most game time one frame may take. A longer frame (a stall, a scene that took
    /// long to build) counts as this much, so timers and physics stay together instead of the
    /// clock running ahead of steps that were dropped.</summary>
    public const float MaxGameSecondsPerFrame = MaxPhysicsStepsPerFrame * GameTime.FixedStep;

    public Engine(ProgressStore? store = null, GameLog? log = null)
    {
        Store = store ?? new ProgressStore();
        Log = log ?? new GameLog();
        Sequences = new SequenceRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneLoader(this);
        Adverts = new LoggedAdverts(Log);
    }

    public GameTime Time { get; } = new();
    public GameInput Input { get; } = new();
    public GameLog Log { get; }
    public ProgressStore Store { get; }
    public GameRandom Random { get; } = new();
    public LayerTable Layers { get; } = new();
    public SceneLoader Scenes { get; }
    public SequenceRunner Sequences { get; }
    public Scheduler Scheduler { get; }
    public IAudioBackend Audio { get; set; } = new SilentAudio();
    /// <summary>The player's sound and display settings; the host loads them from settings.json.</summary>
    public PlayerSettings Settings { get; set; } = new();
    public IPlatformServices Services { get; set; } = new HeadlessServices();
    public IAdvertService Adverts { get; set; }

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>Whether a host draws this engine's frames. Work whose only result is the picture
    /// (limb poses, camera rigs) is skipped while nothing draws, which is most of what a headless
    /// run would otherwise spend on it; a test that looks at such work switches this on.</summary>
    public bool IsDrawn { get; set; }

    [ThreadStatic] private static Engine? _current;

    /// <summary>The engine that last ran a frame or loaded a scene on this thread: the one whose
    /// shared instances components and tests read.</summary>
    public static Engine? Current
    {
        get => _current;
        internal set => _current = value;
    }

    private readonly Dictionary<Type, Component> _sharedInstances = new();

    internal T? SharedInstance<T>() where T : Component => _sharedInstances.GetValueOrDefault(typeof(T)) as T;
    internal void SetSharedInstance<T>(T component) where T : Component => _sharedInstances[typeof(T)] = component;
    internal void ClearSharedInstance<T>() where T : Component => _sharedInstances.Remove(typeof(T));

    /// <summary>An unloaded scene's registrations already read as empty; dropping them lets the
    /// scene be collected even when no later scene registers that kind of component again.</summary>
    internal void ForgetSharedInstancesOf(Scene scene)
    {
        foreach (var (type, component) in _sharedInstances)
            if (component.Scene == scene) _sharedInstances.Remove(type);
    }

    /// <summary>
    /// Runs the engine's part of one frame of <paramref name="realDeltaSeconds"/> real time: steps
    /// 1 to 7 of the frame written down at <see cref="Hosting.FrameStep"/> (input, physics steps,
    /// starts, each frame, sequences and scheduled calls, after each frame, destroys and the scene
    /// load). Hosts run the whole frame through <see cref="Hosting.FrameStep"/>. Within a moment
    /// components are called in the order their types declare (<see cref="RunsBeforeAttribute"/>).
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        var scene = Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");
        Current = this;
        scene.FramesRun++;
        var real = Math.Max(0f, realDeltaSeconds);
        var scaled = Math.Min(real * Time.TimeScale, MaxGameSecondsPerFrame);
        Time.FrameCount++;
        Time.RealDeltaTime = real;
        Time.RealSeconds += real;

        // 1. Input, first: a key pressed before the frame acts in this frame's physics steps.
        Input.Sample();

        // 2. Physics, on scaled time, in fixed steps (none while the time scale is 0). Inside a
        //    step DeltaTime is the step's length; the game clock moves on once, after the steps.
        // Time the scene before did not step is not this one's: a scene's physics starts with its first frame.
        if (scene.FramesRun == 1) _physicsBacklog = 0;
        _physicsBacklog += scaled;
        var steps = 0;
        while (_physicsBacklog >= GameTime.FixedStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsBacklog -= GameTime.FixedStep;
            steps++;
            Time.DeltaTime = GameTime.FixedStep;
            foreach (var c in scene.PhysicsStepList.Snapshot())
                if (c.Started && c.IsActive) Call(c, Moment.EachPhysicsStep);
            scene.Physics.Step(GameTime.FixedStep);
        }
        if (steps == MaxPhysicsStepsPerFrame) _physicsBacklog = 0;
        Time.SinceStep = (float)Math.Clamp(_physicsBacklog, 0, GameTime.FixedStep);
        Time.GameSeconds += scaled;
        Time.DeltaTime = scaled;

        // 3. Starts, in the declared order. A component that is not active yet keeps its place.
        if (scene.StartsPending)
        {
            scene.StartsPending = false;
            var started = false;
            foreach (var c in scene.NotStartedList.Snapshot())
            {
                if (c.Started || !c.Loaded || !c.IsActive) continue;
                c.Started = started = true;
                Call(c, Moment.OnStart);
            }
            if (started) scene.NotStartedList.RemoveAll(HasStarted);
        }

        // 4. Each frame.
        foreach (var c in scene.EachFrameList.Snapshot())
            if (c.Started && c.IsActive) Call(c, Moment.EachFrame);

        // 5. Sequences, then scheduled calls.
        Sequences.Tick();
        Scheduler.Tick();

        // 6. After each frame.
        foreach (var c in scene.AfterEachFrameList.Snapshot())
            if (c.Started && c.IsActive) Call(c, Moment.AfterEachFrame);

        // 7. Destroys, then the scene load.
        scene.ApplyDestroys();
        Scenes.ApplyRequested();
    }

    private static readonly Predicate<Component> HasStarted = static c => c.Started;

    /// <summary>The one dispatch of every moment: calls <paramref name="moment"/> on
    /// <paramref name="c"/> (a contact moment with the other collider and, for collisions, the
    /// relative velocity) under the failure rule of <see cref="ReportFailure"/>.</summary>
    internal void Call(Component c, Moment moment, Collider? other = null, Vector3 relativeVelocity = default)
    {
        try
        {
            switch (moment)
            {
                case Moment.OnLoad: c.OnLoad(); break;
                case Moment.OnActivate: c.OnActivate(); break;
                case Moment.OnStart: c.OnStart(); break;
                case Moment.EachFrame: c.EachFrame(); break;
                case Moment.AfterEachFrame: c.AfterEachFrame(); break;
                case Moment.EachPhysicsStep: c.EachPhysicsStep(); break;
                case Moment.OnTriggerEntry: c.OnTriggerEntry(other!); break;
                case Moment.OnTriggerStay: c.OnTriggerStay(other!); break;
                case Moment.OnTriggerExit: c.OnTriggerExit(other!); break;
                case Moment.OnCollisionEntry: c.OnCollisionEntry(new Collision(other!, relativeVelocity)); break;
                case Moment.OnCollisionExit: c.OnCollisionExit(new Collision(other!, relativeVelocity)); break;
                case Moment.OnDeactivate: c.OnDeactivate(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(c, NameOf(moment), e);
        }
    }

    private static string NameOf(Moment moment) => moment switch
    {
        Moment.OnLoad => "on load",
        Moment.OnActivate => "on activation",
        Moment.OnStart => "at start",
        Moment.EachFrame => "each frame",
        Moment.AfterEachFrame => "after each frame",
        Moment.EachPhysicsStep => "each physics step",
        Moment.OnTriggerEntry => "on trigger entry",
        Moment.OnTriggerStay => "on trigger stay",
        Moment.OnTriggerExit => "on trigger exit",
        Moment.OnCollisionEntry => "on collision entry",
        Moment.OnCollisionExit => "on collision exit",
        _ => "on deactivation",
    };

    /// <summary>
    /// The one place failures go: whatever a component's callback or sequence throws ends that
    /// callback or sequence, is logged at error level with the component and the moment, and the
    /// rest of the frame goes on.
    /// </summary>
    public void ReportFailure(Component c, string moment, Exception e)
    {
        var where = e.StackTrace is { } trace ? FirstFrame(trace) : "";
        Log.Error($"{c} failed {moment}: {e.GetType().Name}: {e.Message}{where}");
        CrashReports?.Report(e, $"{c} failed {moment}");
    }

    /// <summary>Where a run's first fault is reported in full, when the host keeps reports.</summary>
    public CrashReports? CrashReports { get; set; }

    private static string FirstFrame(string trace)
    {
        var line = trace.AsSpan().TrimStart();
        var end = line.IndexOf('\n');
        if (end >= 0) line = line[..end];
        return $" ({line.Trim().ToString()})";
    }
}
