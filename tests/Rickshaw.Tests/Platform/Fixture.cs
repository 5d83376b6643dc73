using System.Collections;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Platform;

/// <summary>An engine with one scene built by the test, a headless host and a log kept in memory.</summary>
internal sealed class Fixture
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    /// <summary>What the probes saw, as "name:moment", in the order it happened.</summary>
    public readonly List<string> Journal = new();

    public Fixture(Action<Fixture, Scene> build, float frameSeconds = 1f / 60f)
    {
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        log.AddSink(Log);
        Engine = new Engine(log: log);
        Engine.Scenes.Add(new SceneEntry("Fixture", s => build(this, s)));
        Engine.Scenes.Add(new SceneEntry("Other", _ => { }));
        Engine.Scenes.LoadNow("Fixture");
        Host = new HeadlessHost(Engine, frameSeconds);
    }

    public Scene Scene => Engine.ActiveScene!;

    public Probe AddProbe(SceneObject o, string name)
    {
        var p = o.AddComponent<Probe>();
        p.Name = name;
        p.Journal = Journal;
        return p;
    }

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>Runs <paramref name="action"/> and returns what the journal gained meanwhile.</summary>
    public List<string> Record(Action action)
    {
        var from = Journal.Count;
        action();
        return Journal.GetRange(from, Journal.Count - from);
    }
}

/// <summary>Writes every moment it gets into the journal; a moment named in <see cref="Throws"/> fails.</summary>
internal sealed class Probe : Component
{
    public string Name = "";
    public List<string> Journal = null!;
    public string? Throws;
    /// <summary>Extra work for the each-frame moment, after it is journaled.</summary>
    public Action? OnEachFrame;

    private void Note(string moment)
    {
        Journal.Add($"{Name}:{moment}");
        if (Throws == moment) throw new InvalidOperationException($"{Name} fails {moment}");
    }

    protected internal override void OnLoad() => Note("load");
    protected internal override void OnActivate() => Note("activate");
    protected internal override void OnStart() => Note("start");
    protected internal override void EachFrame()
    {
        Note("frame");
        OnEachFrame?.Invoke();
    }
    protected internal override void AfterEachFrame() => Note("after");
    protected internal override void EachPhysicsStep() => Note("physics");
    protected internal override void OnDeactivate() => Note("deactivate");

    /// <summary>A sequence that notes each step it reaches, with the waits given between them.</summary>
    public IEnumerator Steps(string label, params object?[] waits)
    {
        for (var i = 0; ; i++)
        {
            Note($"{label}{i}");
            if (i == waits.Length) yield break;
            yield return waits[i];
        }
    }

    public void Noted(string what) => Note(what);
}
