using System.Numerics;

namespace Rickshaw.Platform.Scenes;

/// <summary>
/// An object of a loaded scene: a pose in a hierarchy, a name, tag and layer, an own active flag,
/// and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    // Kept up to date on every change of a flag or a parent, so the loop's many activity checks
    // cost one read instead of a walk up the hierarchy.
    private bool _activeInScene = true;

    private string _tag = Scene.Untagged;

    internal SceneObject(Scene scene, string name, int serial)
    {
        Scene = scene;
        Name = name;
        Serial = serial;
    }

    public Scene Scene { get; }
    /// <summary>Its place in the order its scene's objects were created in.</summary>
    internal int Serial { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            Scene.Retagged(this, old);
        }
    }
    /// <summary>Layer number; names come from <see cref="Rendering.Layers"/>.</summary>
    public int Layer { get; set; }
    public bool Destroyed { get; internal set; }
    /// <summary>Asked to be destroyed at the end of this frame: it has already left physics.</summary>
    internal bool DestroyPending;

    public SceneObject? Parent => _parent;
    public ListView<SceneObject> Children => new(_children);
    public ListView<Component> Components => new(_components);

    // ---- activation -------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active only when this object and all its parents are.</summary>
    public bool ActiveInScene => _activeInScene;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || Destroyed) return;
        _activeSelf = active;
        Scene.ActivationChanged();
        var was = _activeInScene;
        UpdateActiveInScene();
        if (was != _activeInScene) Scene.RefreshActivation(this);
    }

    private void UpdateActiveInScene()
    {
        var active = _activeSelf && (_parent is null || _parent._activeInScene);
        if (active == _activeInScene) return;
        _activeInScene = active;
        foreach (var child in _children) child.UpdateActiveInScene();
    }

    // ---- components -------------------------------------------------------------------------

    /// <summary>Attaches a new component. Its on-load moment runs once the builder that made the
    /// object is done (scene load or template copy), so the fields it fills are in place first.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Scene.HierarchyChanged();
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type T on this object or any descendant, depth first,
    /// inactive ones included (callers that care test <see cref="Component.IsActive"/>).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(results);
    }

    /// <summary>The descendant with the given name, depth first, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- hierarchy --------------------------------------------------------------------------

    /// <summary>Re-parents the object. With <paramref name="keepWorldPose"/> it stays where it is
    /// in the world; without, its local pose is kept and it moves with the new parent.</summary>
    /// <summary>Whether this object is <paramref name="ancestor"/> or sits somewhere below it.</summary>
    public bool IsWithin(SceneObject? ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = ActiveInScene;
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Scene.HierarchyChanged();
        _parent?.CountStaticColliders(-StaticCollidersBelow);
        _parent?.CountRestingTriggers(-RestingTriggersBelow);
        _parent = parent;
        _parent?.CountStaticColliders(StaticCollidersBelow);
        _parent?.CountRestingTriggers(RestingTriggersBelow);
        PoseChanged();
        if (parent is not null) parent._children.Add(this);
        else Scene.AddRoot(this);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        UpdateActiveInScene();
        if (wasActive != _activeInScene) Scene.RefreshActivation(this);
    }

    // ---- pose -------------------------------------------------------------------------------

    /// <summary>Counts changes of the local pose and the parent, so physics can tell whether a
    /// static collider moved without working out its world pose every step, and a drawing host
    /// whether a model's parts stand still within it.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Static colliders on this object and below it. Moving such an object tells physics
    /// to look for moved static colliders; nothing else makes it look.</summary>
    internal int StaticCollidersBelow { get; private set; }

    internal void CountStaticColliders(int delta)
    {
        for (var o = this; o is not null; o = o._parent) o.StaticCollidersBelow += delta;
    }

    /// <summary>Triggers on no body on this object and below it. Moving such an object tells
    /// physics to work their poses out again; between such moves they are taken to stand still.</summary>
    internal int RestingTriggersBelow { get; private set; }

    internal void CountRestingTriggers(int delta)
    {
        for (var o = this; o is not null; o = o._parent) o.RestingTriggersBelow += delta;
    }

    private void PoseChanged()
    {
        PoseVersion++;
        if (StaticCollidersBelow > 0) Scene.Physics.StaticPosesChanged = true;
        if (RestingTriggersBelow > 0) Scene.Physics.RestingTriggersMoved = true;
    }

    /// <summary>Changes whenever this object's world pose may have changed (its own or a parent's).</summary>
    internal int ChainPoseVersion
    {
        get
        {
            var sum = 0;
            for (var o = this; o is not null; o = o._parent) sum = unchecked(sum + o.PoseVersion);
            return sum;
        }
    }

    /// <summary>Set by the host that draws: no camera saw this object's branch in the last frame it
    /// drew. What only changes how the object looks (a figure's pose) may rest meanwhile; false
    /// wherever nothing draws or the host cannot tell.</summary>
    public bool OutOfSight { get; set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; PoseChanged(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); PoseChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; PoseChanged(); } }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            PoseChanged();
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            PoseChanged();
        }
    }

    /// <summary>The scale from local to world, ignoring any shear from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? inParent : _parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : unrotated.X / _localScale.X,
            _localScale.Y == 0 ? 0 : unrotated.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : unrotated.Z / _localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves by a displacement given in the object's own axes.</summary>
    public void Translate(Vector3 localDisplacement) => Position += Vector3.Transform(localDisplacement, Rotation);

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler(eulerDegrees);

    /// <summary>Turns the object so that its forward (+Z) axis points at <paramref name="target"/>,
    /// keeping <paramref name="up"/> (the world's up by default) as up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>A rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as
    /// close to <paramref name="up"/> as the forward allows.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Destroys the object and its children at once, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds = 0) => Scene.Destroy(this, delaySeconds);

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Scene.HierarchyChanged();
        _parent?.CountStaticColliders(-StaticCollidersBelow);
        _parent?.CountRestingTriggers(-RestingTriggersBelow);
        _parent = null;
        PoseChanged();
        UpdateActiveInScene();
    }

    public override string ToString() => Name;
}
