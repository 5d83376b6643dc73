/*
 * Builds a one-scene headless engine for physics tests and records contact callbacks as text. The
 * constructor loads the scene before it makes the host, so a test already holds its objects when
 * the first frame runs. The static builders serve both inside the scene callback and later on a
 * running scene. A ContactLog sits on an object and turns its callbacks into "step kind other"
 * strings, which tests read after running frames.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Tests.Physics;

/// <summary>A headless engine whose frames last exactly one physics step, and builders for small scenes.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(Action<Scene> build, float frameSeconds = GameTime.FixedStep)
    {
        Engine = new Engine();
        Engine.Scenes.Add(new SceneEntry("Physics", build));
        Engine.Scenes.LoadNow("Physics");
        Host = new HeadlessHost(Engine, frameSeconds);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    public static SceneObject StaticBox(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Position = position;
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static RigidBody Ball(Scene s, string name, Vector3 position, float radius = 0.5f, bool gravity = false)
    {
        var o = s.CreateObject(name);
        o.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        return body;
    }
}

/// <summary>Writes down every contact moment its object receives, with the step it came in.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public Action<Collider>? OnStay;

    /// <summary>
    /// The frame count stands for the step number, which holds with one physics step a frame; with
    /// two, events of both steps carry the same number.
    /// </summary>
    private int Step => (int)Engine.Time.FrameCount;

    protected internal override void OnTriggerEntry(Collider other) => Events.Add($"{Step} entry {other.Name}");
    protected internal override void OnTriggerStay(Collider other)
    {
        // Logged before the callback runs, so a stay that destroys or switches off an object is
        // still counted.
        Events.Add($"{Step} stay {other.Name}");
        OnStay?.Invoke(other);
    }
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Step} exit {other.Name}");
    protected internal override void OnCollisionEntry(Collision collision) => Events.Add($"{Step} collision-entry {collision.Collider.Name}");
    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"{Step} collision-exit {collision.Collider.Name}");

    /// <summary>
    /// The second word of an event is its kind: "12 exit Zone" gives "exit". Evaluated afresh on
    /// each enumeration, so it follows later events.
    /// </summary>
    public IEnumerable<string> Kinds => Events.Select(e => e.Split(' ')[1]);
    public int Count(string kind) => Kinds.Count(k => k == kind);
}
