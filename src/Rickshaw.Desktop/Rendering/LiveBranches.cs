using System.Numerics;
using System.Runtime.InteropServices;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Camera = Rickshaw.Platform.Rendering.Camera;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The branches of the scene that hold something drawn apart from the merged statics (moving parts,
/// ribbons, cameras), and the frame's gather of them: each live branch's world matrix, whether a
/// camera may see it, and its moving parts transformed into one batch per layer and set of cameras
/// that may see them. A frame walks only these branches, and of those only the ones a camera may
/// see: the town's thousands of static objects are looked at again only when the hierarchy or
/// something's activation changed.
///
/// The gather runs on a thread of its own while the first camera draws its merged statics, which
/// keep the main thread busy far longer: the frame waits for it only before the first moving batch
/// is drawn. While it runs it owns the branches, the batches and the parts' sight flags, and reads
/// the cameras' views.
/// </summary>
internal sealed class LiveBranches : IDisposable
{
    // A branch that no camera saw is passed over whole, matrices and all, on the strength of the
    // sphere its parts filled when it was last gathered; after this many frames unseen it is
    // gathered again to learn its extent afresh (a walker moves a few centimetres meanwhile).
    private const int TrustedFrames = 12;

    private readonly SeenViews _views;
    private readonly FarFormMerger _farForms = new();
    // The live branches as the last full walk found them, parents before children, and what each
    // holds. A frame visits only these, with no look-ups and no tests of what is switched on: any
    // change of that, or of the hierarchy, starts a full walk.
    private readonly List<LiveNode> _nodes = new();
    private readonly List<MeshRenderer> _parts = new();
    private readonly List<(int Node, LineRibbon Ribbon)> _liveRibbons = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MovingBatch> _moving = new();
    private readonly List<(LineRibbon Ribbon, Matrix4x4 World, int Layer)> _ribbons = new();
    private int _hierarchy = -1, _activation = -1;
    private long _frame;
    // What the walk under way met of the merged statics: how many merged parts, and whether a
    // static part the merge does not hold.
    private int _mergedSeen;
    private bool _unmergedSeen;
    private StaticScenery? _statics;
    private readonly WorkerThread _gatherer = new("scene gather");
    private readonly Action _gather;
    private readonly IGfx _gfx;

    public LiveBranches(IGfx gfx, SeenViews views)
    {
        _gfx = gfx;
        _views = views;
        _gather = Gather;
    }

    /// <summary>Whether contact shadows are drawn (see <see cref="MeshShape.Shadow"/>); takes effect at the next full walk.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The scene's cameras that are switched on, as the last walk found them.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>The ribbons and where they lie, as of the last finished gather.</summary>
    public ReadOnlySpan<(LineRibbon Ribbon, Matrix4x4 World, int Layer)> Ribbons => CollectionsMarshal.AsSpan(_ribbons);

    /// <summary>The next <see cref="Find"/> walks the whole scene again.</summary>
    public void Forget() => _hierarchy = -1;

    /// <summary>Walks the scene again when its hierarchy or what is switched on changed; returns
    /// whether the walk found the merged statics out of date (a merged part switched off or gone,
    /// or a static part they do not hold, which is drawn alone meanwhile).</summary>
    public bool Find(Scene scene, StaticScenery statics)
    {
        if (scene.HierarchyVersion == _hierarchy && scene.ActivationVersion == _activation) return false;
        _nodes.Clear();
        _parts.Clear();
        _liveRibbons.Clear();
        _cameras.Clear();
        _statics = statics;
        _mergedSeen = 0;
        _unmergedSeen = false;
        _farForms.BeginWalk();
        foreach (var root in scene.Roots) FindLive(root, -1, -1);
        _farForms.EndWalk(CollectionsMarshal.AsSpan(_nodes), CollectionsMarshal.AsSpan(_parts));
        _statics = null;
        _hierarchy = scene.HierarchyVersion;
        _activation = scene.ActivationVersion;
        return _unmergedSeen || _mergedSeen != statics.MergedCount;
    }

    /// <summary>Starts the frame's gather on its thread.</summary>
    public void StartGather() => _gatherer.Start(_gather);

    /// <summary>Bytes of vertices and indices sent to the GPU by the last finished gather.</summary>
    public int UploadedBytes { get; private set; }

    /// <summary>Waits for the frame's gather, sends the moving batches to the GPU and notes where
    /// the ribbons lie.</summary>
    public void FinishGather()
    {
        if (!_gatherer.Busy) return;
        _gatherer.Wait();
        UploadedBytes = 0;
        foreach (var batch in _moving) UploadedBytes += batch.End();
        _ribbons.Clear();
        foreach (var (at, ribbon) in _liveRibbons) _ribbons.Add((ribbon, _nodes[at].World, _nodes[at].Object.Layer));
    }

    /// <summary>Draws the solid or see-through moving batches on the <paramref name="mask"/>'s
    /// layers that the camera of <paramref name="viewBit"/> may see.</summary>
    public void DrawMoving(LitMaterial material, int mask, int viewBit, bool translucent)
    {
        foreach (var batch in _moving)
            if (batch.Translucent == translucent && (batch.SeenBy & viewBit) != 0 && LayerTable.Contains(mask, batch.Layer))
                batch.Draw(material);
    }

    /// <summary>On the gather thread: each live branch's world matrix, whether a camera may see
    /// it, and its moving parts transformed into the batches.</summary>
    private void Gather()
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        var frame = ++_frame;
        foreach (var batch in _moving) batch.Begin();
        for (var i = 0; i < nodes.Length;)
        {
            ref var node = ref nodes[i];
            var wanted = node.Owner >= 0 && node.Owner != i ? nodes[node.Owner].ViewsFor(node.BranchForms) : ~0;
            if (wanted == 0)
            {
                // No camera that sees its model draws the form of anything in this branch (a wheel's
                // tyre on a far car): no matrices worked out for it, and no say in how far the model reaches.
                node.Object.OutOfSight = true;
                node.GatheredAt = LiveNode.NeverGathered;
                i = node.End;
                continue;
            }
            var local = LiveNode.LocalMatrix(node.Object);
            node.World = node.Parent < 0 ? local : local * nodes[node.Parent].World;
            if (node.Body is { } body && LiveNode.IsCarriedOn(node.Object, body, out var shown)) node.World = shown;
            if (frame - node.GatheredAt < TrustedFrames && !node.HoldsUnculled && _views.SeenBy(node.World.Translation, node.LastExtent) == 0)
            {
                node.Object.OutOfSight = true;
                i = node.End;
                continue;
            }
            node.Object.OutOfSight = false;
            node.GatheredAt = frame;
            node.Extent = 0;
            if (node.FarForm is { } farForm)
            {
                // Which cameras see the model (as far as it reached when last gathered), and which
                // of them draw it full.
                var seen = _views.SeenBy(node.World.Translation, node.LastExtent);
                var full = _views.FullFormFor(node.World.Translation, farForm.Deviation);
                node.FullFor = seen & full;
                node.FarFor = seen & ~full;
                farForm.DrawnFar = node.FullFor == 0 && node.FarFor != 0;
                node.Merged = node.FarFor != 0 && DrawStill(i, frame);
            }
            if (node.PartCount > 0)
            {
                node.Extent = LiveNode.ScaleOf(node.World);
                var seenBy = _views.SeenBy(node.World.Translation, node.Extent, dropTiny: true) & wanted;
                if (seenBy != 0)
                {
                    var detail = _views.DetailFor(seenBy, node.World.Translation, node.Extent);
                    ref var owner = ref nodes[Math.Max(node.Owner, 0)];
                    for (var p = node.FirstPart; p < node.FirstPart + node.PartCount; p++)
                    {
                        var r = _parts[p];
                        var by = node.Owner >= 0 ? seenBy & owner.ViewsFor(LiveNode.FormBit(r.Form)) : r.Form == ModelForm.Far ? 0 : seenBy;
                        if (by != 0) BatchFor(node.Object.Layer, r.Color.A < 255, by).Add(ShapeGeometry.For(r.Shape, detail), node.World, SceneRenderer.ToColor(r.Color));
                    }
                }
            }
            i++;
        }
        // How far each gathered branch's parts reach from its origin, for the frames it is not seen:
        // children before parents, a child passed over this frame counting with its last reach.
        for (var i = nodes.Length - 1; i >= 0; i--)
        {
            ref var node = ref nodes[i];
            if (node.GatheredAt == frame) node.LastExtent = node.Extent;
            if (node.Parent < 0 || node.GatheredAt == LiveNode.NeverGathered) continue;
            ref var parent = ref nodes[node.Parent];
            if (parent.GatheredAt != frame) continue;
            parent.Extent = MathF.Max(parent.Extent, Vector3.Distance(node.World.Translation, parent.World.Translation) + node.LastExtent);
        }
    }

    /// <summary>Notes the branch as live when it holds anything besides merged statics, with what
    /// it holds; a branch holding nothing of the kind is left out. Returns whether it is live.</summary>
    /// <param name="owner">The node of the nearest model above with a far form, or -1.</param>
    private bool FindLive(SceneObject o, int parent, int owner)
    {
        if (!o.ActiveSelf || o.Destroyed) return false;
        var at = _nodes.Count;
        var node = new LiveNode(o, parent) { FirstPart = _parts.Count, GatheredAt = LiveNode.NeverGathered };
        var live = false;
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer { Shape: MeshShape.Shadow } when !Shadows:
                    break;
                case MeshRenderer r when r.Static && _statics!.Holds(r):
                    _mergedSeen++;
                    break;
                case MeshRenderer r:
                    // A static part the merge has not met yet is drawn alone until the next rebuild.
                    if (r.Static) _unmergedSeen = true;
                    _parts.Add(r);
                    node.BranchForms |= LiveNode.FormBit(r.Form);
                    live = true;
                    break;
                case FarForm far:
                    node.FarForm = far;
                    node.Still = _farForms.FormOf(far);
                    owner = at;
                    break;
                case LineRibbon ribbon:
                    _liveRibbons.Add((at, ribbon));
                    node.HoldsUnculled = true;
                    live = true;
                    break;
                case RigidBody body:
                    node.Body = body;
                    break;
                case Camera camera:
                    _cameras.Add(camera);
                    node.HoldsUnculled = true;
                    live = true;
                    break;
            }
        }
        node.PartCount = _parts.Count - node.FirstPart;
        node.Owner = owner;
        _nodes.Add(node);
        foreach (var child in o.Children)
            if (FindLive(child, at, owner)) live = true;
        if (!live)
        {
            // Nothing below it was live either, so it is still the last node.
            _nodes.RemoveAt(at);
            return false;
        }
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        nodes[at].End = _nodes.Count;
        // Ribbons and cameras are never passed over, nor is what holds them.
        for (var i = at + 1; i < nodes.Length; i++)
        {
            if (nodes[i].Parent != at) continue;
            if (nodes[i].HoldsUnculled) nodes[at].HoldsUnculled = true;
            nodes[at].BranchForms |= nodes[i].BranchForms;
        }
        return true;
    }

    /// <summary>Draws the far form of the model at node <paramref name="at"/> as its merged shape
    /// for the cameras that draw it far, when its parts have stood still within it long enough to
    /// have one; returns whether it did (else its parts are drawn one by one).</summary>
    private bool DrawStill(int at, long frame)
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        if (!_farForms.Refresh(nodes, CollectionsMarshal.AsSpan(_parts), at, frame)) return false;
        ref var model = ref nodes[at];
        var still = model.Still!;
        var colors = still.Colors();
        if (colors.IsEmpty) return false;
        var reach = LiveNode.ScaleOf(model.World) * still.Reach;
        var seenBy = _views.SeenBy(model.World.Translation, reach, dropTiny: true) & model.FarFor;
        if (seenBy != 0) BatchFor(still.Layer, false, seenBy).Add(still.Shape!, model.World, colors);
        model.Extent = MathF.Max(model.Extent, reach);
        return true;
    }

    /// <summary>The batch of a layer's solid or see-through parts that the cameras in
    /// <paramref name="seenBy"/> may see: each camera draws only the batches it may see, so the
    /// parts behind the chase camera that only the map shows cost the chase view nothing.</summary>
    private MovingBatch BatchFor(int layer, bool translucent, int seenBy)
    {
        foreach (var batch in _moving)
            if (batch.Layer == layer && batch.Translucent == translucent && batch.SeenBy == seenBy) return batch;
        var added = new MovingBatch(_gfx, layer, translucent, seenBy);
        _moving.Add(added);
        return added;
    }

    public void Dispose()
    {
        _gatherer.Dispose();
        foreach (var batch in _moving) batch.Dispose();
    }
}
