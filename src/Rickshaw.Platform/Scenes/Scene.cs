using System.Buffers;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Platform.Scenes;

/// <summary>
/// One loaded scene: its objects, its components in creation order, and its physics world.
/// The loop's lists hold them in the order their types declare (see <see cref="RunsBeforeAttribute"/>).
/// Builders create objects between <see cref="BeginBuild"/> and <see cref="EndBuild"/>; the
/// on-load and on-activation moments of what they made run when the outermost build ends.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _objects = new();
    // The tagged objects by tag, each list in creation order: a lookup by tag, asked every frame
    // by many components, never walks the whole town. Untagged objects, nearly all of them, are
    // left out.
    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);
    private int _created;
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingLoad = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<SceneObject> _pendingRefresh = new();
    // The loop's own lists: who takes which per-frame moment, and who has yet to start.
    internal readonly ComponentList EachFrameList = new();
    internal readonly ComponentList AfterEachFrameList = new();
    internal readonly ComponentList PhysicsStepList = new();
    internal readonly ComponentList NotStartedList = new();
    private int _buildDepth;

    internal Scene(Engine engine, string name, int index)
    {
        Engine = engine;
        Name = name;
        Index = index;
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationGrid(Physics);
    }

    public Engine Engine { get; }
    public string Name { get; }
    /// <summary>The index of this scene in the scene list.</summary>
    public int Index { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>Frames the scene has run. At 0 it is loaded but not yet started: its components'
    /// at-start steps (placing the vehicle and the cameras) have not happened, so a host shows
    /// nothing of it rather than a half-set-up first picture.</summary>
    public int FramesRun { get; internal set; }
    public PhysicsWorld Physics { get; }
    /// <summary>The walkable ground of this scene, for path-finding agents.</summary>
    public NavigationGrid Navigation { get; }
    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Changes whenever an object or a component is added, an object is re-parented or
    /// taken out: what walks the hierarchy often can keep what it found until this moves.</summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Changes whenever an object is switched on or off or a component enabled or
    /// disabled: with <see cref="HierarchyVersion"/>, what a walk that passes over unchanging
    /// parts found stays true until either moves.</summary>
    public int ActivationVersion { get; private set; }

    internal void ActivationChanged() => ActivationVersion++;

    /// <summary>Set when a component became active: only then may one that has not started yet be
    /// ready to, so the frame's starts need not look through the inactive ones otherwise.</summary>
    internal bool StartsPending;
    public ListView<SceneObject> Objects => new(_objects);
    public ListView<Component> Components => new(_components);

    // ---- building ---------------------------------------------------------------------------

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        // Loads first, all of them, so every on-load runs before any activation reads a neighbour.
        var batch = _pendingLoad.ToArray();
        _pendingLoad.Clear();
        foreach (var c in batch)
        {
            c.Loaded = true;
            Engine.Call(c, Moment.OnLoad);
        }
        foreach (var c in batch) UpdateActivation(c);
        // Objects already in the scene that the builder switched or re-parented catch up now.
        while (_pendingRefresh.Count > 0)
        {
            var last = _pendingRefresh.Count - 1;
            var o = _pendingRefresh[last];
            _pendingRefresh.RemoveAt(last);
            RefreshActivation(o);
        }
    }

    /// <summary>Creates an object, as a root or under <paramref name="parent"/> (local pose zero).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, _created++);
        _objects.Add(o);
        _roots.Add(o);
        HierarchyVersion++;
        if (parent is not null) o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>Creates a copy of a template at a pose; the copy's components load and activate at once.</summary>
    public SceneObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        BeginBuild();
        SceneObject copy;
        try
        {
            copy = template.Build(this);
            copy.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return copy;
    }

    // ---- lookup -----------------------------------------------------------------------------

    public const string Untagged = "Untagged";

    /// <summary>The first active object carrying <paramref name="tag"/>, in creation order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag == Untagged)
        {
            foreach (var o in _objects)
                if (!o.Destroyed && o.Tag == tag && o.ActiveInScene) return o;
            return null;
        }
        if (!_tagged.TryGetValue(tag, out var tagged)) return null;
        foreach (var o in tagged)
            if (!o.Destroyed && o.ActiveInScene) return o;
        return null;
    }

    internal void Retagged(SceneObject o, string old)
    {
        if (old != Untagged) _tagged[old].Remove(o);
        if (o.Tag == Untagged) return;
        if (!_tagged.TryGetValue(o.Tag, out var tagged)) _tagged[o.Tag] = tagged = new List<SceneObject>();
        var i = tagged.Count;
        while (i > 0 && tagged[i - 1].Serial > o.Serial) i--;
        tagged.Insert(i, o);
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.Destroyed && o.Name == name) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    // ---- registration and activation --------------------------------------------------------

    internal void Register(Component c)
    {
        _components.Add(c);
        var overrides = c.Kind.Overrides;
        if ((overrides & Overrides.EachFrame) != 0) EachFrameList.Add(c);
        if ((overrides & Overrides.AfterEachFrame) != 0) AfterEachFrameList.Add(c);
        if ((overrides & Overrides.EachPhysicsStep) != 0) PhysicsStepList.Add(c);
        NotStartedList.Add(c);
        _pendingLoad.Add(c);
        if (_buildDepth == 0) { _buildDepth = 1; EndBuild(); }
    }

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        HierarchyVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        HierarchyVersion++;
    }

    /// <summary>Brings the activation moments of an object's subtree up to date after its own
    /// flag or its place in the hierarchy changed. While a builder runs this waits for the build to
    /// end, so that nothing activates before every on-load of the build has run.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        if (_buildDepth > 0)
        {
            if (!_pendingRefresh.Contains(root)) _pendingRefresh.Add(root);
            return;
        }
        // Moments may add components or re-parent children while this walks them: components by
        // index (a new one is brought up to date by its own registration), children from a copy.
        for (var i = 0; i < root.Components.Count; i++) UpdateActivation(root.Components[i]);
        var count = root.Children.Count;
        if (count == 0) return;
        var children = ArrayPool<SceneObject>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) children[i] = root.Children[i];
            for (var i = 0; i < count; i++) RefreshActivation(children[i]);
        }
        finally
        {
            Array.Clear(children, 0, count);
            ArrayPool<SceneObject>.Shared.Return(children);
        }
    }

    internal void RefreshActivation(Component c)
    {
        if (_buildDepth == 0) UpdateActivation(c);
        else if (!_pendingRefresh.Contains(c.Object)) _pendingRefresh.Add(c.Object);
    }

    private void UpdateActivation(Component c)
    {
        if (!c.Loaded) return;
        var active = c.IsActive;
        if (active == c.WasActive) return;
        c.WasActive = active;
        if (active)
        {
            StartsPending = true;
            Engine.Call(c, Moment.OnActivate);
        }
        else
        {
            Engine.Sequences.StopAll(c);
            Engine.Call(c, Moment.OnDeactivate);
        }
    }

    // ---- destroying -------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float delaySeconds)
    {
        if (o.Destroyed) return;
        if (delaySeconds > 0) Engine.Scheduler.ScheduleDestroy(o, delaySeconds);
        else if (!_pendingDestroy.Contains(o))
        {
            _pendingDestroy.Add(o);
            // Physics lets go of it now: the frame's next physics step must not see it touch anything.
            LeavePhysics(o);
        }
    }

    private void LeavePhysics(SceneObject o)
    {
        o.DestroyPending = true;
        foreach (var c in o.Components)
        {
            if (c is Collider collider) Physics.Unregister(collider);
            else if (c is RigidBody body) Physics.Unregister(body);
        }
        foreach (var child in o.Children) LeavePhysics(child);
    }

    /// <summary>Applies the destroys requested during the frame.</summary>
    internal void ApplyDestroys()
    {
        for (var i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        if (_pendingDestroy.Count == 0) return;
        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.Destroyed);
        foreach (var tagged in _tagged.Values) tagged.RemoveAll(static o => o.Destroyed);
        _components.RemoveAll(IsDestroyed);
        EachFrameList.RemoveAll(IsDestroyed);
        AfterEachFrameList.RemoveAll(IsDestroyed);
        PhysicsStepList.RemoveAll(IsDestroyed);
        NotStartedList.RemoveAll(IsDestroyed);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.Destroyed) return;
        // Deactivate first so the subtree's components get their last moment, then cut it loose.
        o.SetActive(false);
        MarkDestroyed(o);
        o.DetachFromParentForDestroy();
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.Destroyed = true;
        foreach (var child in o.Children) MarkDestroyed(child);
    }

    /// <summary>Ends the scene: every active component is deactivated, then the scene reads as unloaded.</summary>
    internal void Unload()
    {
        Physics.BeginUnload();
        foreach (var root in _roots.ToArray()) root.SetActive(false);
        IsLoaded = false;
        Physics.Dispose();
        Navigation.Release();
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.Object.Destroyed;
}
