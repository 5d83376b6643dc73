using System.Collections;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Platform.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the virtual moments below at the
/// points of the frame written down in <see cref="Engine.Frame"/>; a component overrides only
/// the moments it needs, and the engine never calls the ones it leaves alone.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    internal bool Loaded;
    internal bool Started;
    internal bool WasActive;
    /// <summary>What the loop knows of this component's type: the moments it takes, and its rank among others.</summary>
    internal ComponentKind Kind = null!;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Scene Scene => Object.Scene;
    public Engine Engine => Object.Scene.Engine;
    public GameTime Time => Engine.Time;

    /// <summary>A disabled component gets no moments, as if its object were inactive.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Scene.ActivationChanged();
            _object?.Scene.RefreshActivation(this);
        }
    }
    private bool _enabled = true;

    /// <summary>Active in the scene: enabled, and its object and every parent of it active.</summary>
    public bool IsActive => _enabled && _object is { ActiveInScene: true, Destroyed: false };

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        Kind = ComponentKind.Of(GetType());
    }

    // The moments, in the words the game uses for them.
    protected internal virtual void OnLoad() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void EachFrame() { }
    protected internal virtual void AfterEachFrame() { }
    protected internal virtual void EachPhysicsStep() { }
    protected internal virtual void OnTriggerEntry(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEntry(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnDeactivate() { }

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first steps run now, up to the first
    /// wait; starting the same routine again while it runs starts a second, independent run.
    /// Returns null when the component is not active (an inactive owner runs no sequences).
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops every timed sequence this component owns. Scheduled calls stay scheduled.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Runs one of this component's own operations after <paramref name="seconds"/> of game time.</summary>
    public void Schedule(Action operation, float seconds) => Engine.Scheduler.Schedule(this, operation, seconds);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public override string ToString() => _object is null ? GetType().Name : $"{GetType().Name} on '{_object.Name}'";
}
