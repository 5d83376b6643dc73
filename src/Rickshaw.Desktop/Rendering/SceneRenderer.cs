using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Camera = Rickshaw.Platform.Rendering.Camera;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the active scene through its cameras. Static parts are merged into a few
/// big meshes when the scene appears (and again, at most twice a second, when static parts come
/// or go); moving parts are gathered each frame into one batch per layer and set of cameras that
/// may see them. On Mesa's software renderer the number of draw calls is what costs, so a whole
/// town with its traffic and walkers takes a few dozen calls. A frame walks only the branches that
/// hold something besides merged statics (moving parts, ribbons, cameras), and of those only the
/// ones a camera may see: the town's thousands of static objects are looked at again only when
/// the hierarchy or something's activation changed.
///
/// That walk, with the moving parts' transforms, runs on a thread of its own while the first
/// camera draws its merged statics, which keep the main thread busy far longer: the frame waits
/// for it only before the first moving batch is drawn. While it runs it owns the branches, the
/// batches and the parts' sight flags, and reads the cameras' views, which a camera therefore
/// updates only once it has drawn.
///
/// The game's axes are left-handed (its right is +X when it looks down +Z) and raylib's are
/// right-handed, so the world is drawn mirrored in X, with the front faces' winding flipped to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const double RebuildInterval = 0.5;
    /// <summary>Beyond this a small part is a few pixels tall; its group is not drawn.</summary>
    private const float DetailDistance = 140f;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly LitMaterial _material = new();
    private readonly GameLog _log;
    private readonly List<(Mesh Mesh, int Layer, bool Translucent, bool Small, Vector3 Center, float Radius)> _staticMeshes = new();
    // A pass's statics in view, nearest first, by their place in _staticMeshes: a mesh's handle is
    // ten times the size of this pair, too big to copy around for every pass.
    private readonly List<(float Distance, int Index)> _visible = new();
    private readonly HashSet<MeshRenderer> _merged = new();
    private readonly List<MovingBatch> _moving = new();
    private readonly List<(LineRibbon Ribbon, Matrix4x4 World, int Layer)> _ribbons = new();
    private readonly List<(Camera Camera, Vector3 Position, Quaternion Rotation)> _cameras = new();
    // What each camera saw when it last drew (the minimap draws every other frame): a moving part
    // outside all of them, by more than it or a camera moves meanwhile, is not gathered, so traffic
    // and walkers across town cost nothing to draw.
    private readonly List<SeenView> _views = new();
    // How much of a moving part each camera draws goes by how many pixels it covers there (its
    // longest side on screen, see PixelsOf). The figures in the comments are for the chase view in
    // a 1280×720 window; a top-down map at its zoom shows a walker's limbs under a pixel.
    /// <summary>Under this, about a pixel: the camera does not draw the part (a walker's eyes
    /// beyond about 35 m, its hands beyond 100 m).</summary>
    private const float TinyPixels = 0.62f;
    /// <summary>Under this the part's round shapes are rough (a head beyond about 110 m).</summary>
    private const float RoughPixels = 1.56f;
    /// <summary>Under this they are coarse (a head beyond about 55 m).</summary>
    private const float CoarsePixels = 3.12f;
    /// <summary>A model with a far form is drawn in it by a camera that shows the form's deviation
    /// under this (a car beyond about 36 m, a walker beyond 34 m, every car on the minimap): the switch moves the outline
    /// by a pixel at most, so nothing is seen to change.</summary>
    private const float FarFormPixels = 1f;
    private const float MovingMargin = 8f;
    // The branches that hold something drawn apart from the merged statics (moving parts, ribbons,
    // cameras), as the last full walk found them, parents before children, and what each holds. A
    // frame visits only these, with no look-ups and no tests of what is switched on: any change of
    // that, or of the hierarchy, starts a full walk.
    private readonly List<LiveNode> _nodes = new();
    private readonly List<MeshRenderer> _liveParts = new();
    private readonly List<(int Node, LineRibbon Ribbon)> _liveRibbons = new();
    private readonly List<(int Node, Camera Camera)> _liveCameras = new();
    private int _liveHierarchy = -1, _liveActivation = -1;
    // A branch that no camera saw is passed over whole, matrices and all, on the strength of the
    // sphere its parts filled when it was last gathered; after this many frames unseen it is
    // gathered again to learn its extent afresh (a walker moves a few centimetres meanwhile).
    private const int TrustedFrames = 12;
    private const long NeverGathered = long.MinValue / 2;
    // The merged far forms by the model they belong to, kept across full walks (their shapes are
    // built again, in the room made for them, after each) and dropped once their model is not found.
    private readonly Dictionary<FarForm, StillFarForm> _stillForms = new();
    private readonly List<FarForm> _lostForms = new();
    private readonly List<Matrix4x4> _inModel = new();
    private long _walks;
    /// <summary>How finely round parts of a merged far form are cut: it is a few pixels wherever it is drawn.</summary>
    private const ShapeDetail FarDetail = ShapeDetail.Coarse;
    private long _frame;
    // How many cameras' views the parts were sorted against this frame.
    private int _viewsGathered;
    private Scene? _scene;
    private double _lastRebuild = double.NegativeInfinity;
    private bool _staticsChanged;
    private int _mergedSeen;
    private readonly WorkerThread _gatherer = new("scene gather");
    private readonly Action _gather;

    public SceneRenderer(GameLog log)
    {
        _log = log;
        _gather = Gather;
    }

    /// <summary>Draw calls of the last frame, for the benchmark's figures.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts collecting what the scene shows this frame (see <see cref="FinishGather"/>);
    /// rebuilds the merged statics when they changed.</summary>
    public void Prepare(Scene scene, double realSeconds)
    {
        FinishGather();
        if (scene != _scene)
        {
            _scene = scene;
            _views.Clear();
            _staticsChanged = true;
            _lastRebuild = double.NegativeInfinity;
            _liveHierarchy = -1;
        }
        FindLiveBranches(scene);
        if (_staticsChanged && realSeconds - _lastRebuild >= RebuildInterval)
        {
            RebuildStatics(scene);
            _lastRebuild = realSeconds;
            _staticsChanged = false;
            _liveHierarchy = -1;
            FindLiveBranches(scene);
        }
        _cameras.Clear();
        foreach (var (at, camera) in _liveCameras) _cameras.Add((camera, _nodes[at].Object.Position, _nodes[at].Object.Rotation));
        _viewsGathered = _views.Count;
        _gatherer.Start(_gather);
    }

    /// <summary>Waits for the frame's gather, sends the moving batches to the GPU and notes where
    /// the ribbons lie. Before the first moving batch is drawn, and before the frame ends: the
    /// game reads the sight flags in its next frame.</summary>
    public void FinishGather()
    {
        if (!_gatherer.Busy) return;
        _gatherer.Wait();
        foreach (var batch in _moving) batch.End();
        _ribbons.Clear();
        foreach (var (at, ribbon) in _liveRibbons) _ribbons.Add((ribbon, _nodes[at].World, _nodes[at].Object.Layer));
    }

    private void FindLiveBranches(Scene scene)
    {
        if (scene.HierarchyVersion != _liveHierarchy || scene.ActivationVersion != _liveActivation)
        {
            _nodes.Clear();
            _liveParts.Clear();
            _liveRibbons.Clear();
            _liveCameras.Clear();
            _mergedSeen = 0;
            _walks++;
            foreach (var root in scene.Roots) FindLive(root, -1, -1);
            ForgetLostStillForms();
            ReserveStillForms();
            // A merged part switched off or gone: the merge shows what is not there any more.
            if (_mergedSeen != _merged.Count) _staticsChanged = true;
            _liveHierarchy = scene.HierarchyVersion;
            _liveActivation = scene.ActivationVersion;
        }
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
                node.GatheredAt = NeverGathered;
                i = node.End;
                continue;
            }
            var local = LocalMatrix(node.Object);
            node.World = node.Parent < 0 ? local : local * nodes[node.Parent].World;
            if (node.Body is { } body && IsCarriedOn(node.Object, body, out var shown)) node.World = shown;
            if (frame - node.GatheredAt < TrustedFrames && !node.HoldsUnculled && SeenBy(node.World.Translation, node.LastExtent) == 0)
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
                var seen = SeenBy(node.World.Translation, node.LastExtent);
                var full = FullFormFor(node.World.Translation, farForm.Deviation);
                node.FullFor = seen & full;
                node.FarFor = seen & ~full;
                farForm.DrawnFar = node.FullFor == 0 && node.FarFor != 0;
                node.Merged = node.FarFor != 0 && DrawStill(i, frame);
            }
            if (node.PartCount > 0)
            {
                node.Extent = ScaleOf(node.World);
                var seenBy = SeenBy(node.World.Translation, node.Extent, dropTiny: true) & wanted;
                if (seenBy != 0)
                {
                    var detail = DetailFor(seenBy, node.World.Translation, node.Extent);
                    ref var owner = ref nodes[Math.Max(node.Owner, 0)];
                    for (var p = node.FirstPart; p < node.FirstPart + node.PartCount; p++)
                    {
                        var r = _liveParts[p];
                        var by = node.Owner >= 0 ? seenBy & owner.ViewsFor(FormBit(r.Form)) : r.Form == ModelForm.Far ? 0 : seenBy;
                        if (by != 0) BatchFor(node.Object.Layer, r.Color.A < 255, by).Add(ShapeGeometry.For(r.Shape, detail), node.World, ToColor(r.Color));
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
            if (node.Parent < 0 || node.GatheredAt == NeverGathered) continue;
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
        var node = new LiveNode(o, parent) { FirstPart = _liveParts.Count, GatheredAt = NeverGathered };
        var live = false;
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r when r.Static && _merged.Contains(r):
                    _mergedSeen++;
                    break;
                case MeshRenderer r:
                    // A static part the merge has not met yet is drawn alone until the next rebuild.
                    if (r.Static) _staticsChanged = true;
                    _liveParts.Add(r);
                    node.BranchForms |= FormBit(r.Form);
                    live = true;
                    break;
                case FarForm far:
                    node.FarForm = far;
                    node.Still = StillFormOf(far);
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
                    _liveCameras.Add((at, camera));
                    node.HoldsUnculled = true;
                    live = true;
                    break;
            }
        }
        node.PartCount = _liveParts.Count - node.FirstPart;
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

    private static int FormBit(ModelForm form) => 1 << (int)form;

    private StillFarForm StillFormOf(FarForm far)
    {
        if (!_stillForms.TryGetValue(far, out var still)) _stillForms[far] = still = new StillFarForm();
        still.FoundAt = _walks;
        return still;
    }

    /// <summary>Makes room in each model's merged far form for the far parts the walk found below it.</summary>
    private void ReserveStillForms()
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        for (var at = 0; at < nodes.Length; at++)
        {
            if (nodes[at].Still is not { } still) continue;
            int vertices = 0, indices = 0, parts = 0;
            for (var j = at; j < nodes[at].End; j = NextFarNode(j + 1, at))
            {
                for (var p = nodes[j].FirstPart; p < nodes[j].FirstPart + nodes[j].PartCount; p++)
                {
                    var r = _liveParts[p];
                    if (r.Form == ModelForm.Full) continue;
                    var shape = ShapeGeometry.For(r.Shape, FarDetail);
                    vertices += shape.Positions.Length;
                    indices += shape.Indices.Length;
                    parts++;
                }
            }
            still.Reserve(vertices, indices, parts);
            if (vertices > ushort.MaxValue) still.Refuse();
        }
    }

    private void ForgetLostStillForms()
    {
        _lostForms.Clear();
        foreach (var (far, still) in _stillForms)
            if (still.FoundAt != _walks) _lostForms.Add(far);
        foreach (var far in _lostForms) _stillForms.Remove(far);
    }

    /// <summary>Draws the far form of the model at node <paramref name="at"/> as its merged shape
    /// for the cameras that draw it far, when its parts have stood still within it long enough to
    /// have one; returns whether it did (else its parts are drawn one by one).</summary>
    private bool DrawStill(int at, long frame)
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        ref var model = ref nodes[at];
        if (model.Still is not { } still) return false;
        if (still.Watch(FarPoseStamp(at), frame)) MergeFarForm(at, still);
        if (still.Shape is not { } shape) return false;
        var colors = still.Colors();
        if (colors.IsEmpty) return false;
        var reach = ScaleOf(model.World) * still.Reach;
        var seenBy = SeenBy(model.World.Translation, reach, dropTiny: true) & model.FarFor;
        if (seenBy != 0) BatchFor(still.Layer, false, seenBy).Add(shape, model.World, colors);
        model.Extent = MathF.Max(model.Extent, reach);
        return true;
    }

    /// <summary>The nodes below the model at <paramref name="at"/> that hold its far form: all but
    /// the branches holding only full-form parts.</summary>
    private int NextFarNode(int node, int at)
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        for (var j = node; j < nodes[at].End;)
        {
            if (j > at && nodes[j].BranchForms == FormBit(ModelForm.Full)) j = nodes[j].End;
            else return j;
        }
        return nodes[at].End;
    }

    /// <summary>Changes when anything holding the model's far form moves within the model.</summary>
    private int FarPoseStamp(int at)
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        var stamp = 0;
        for (var j = NextFarNode(at + 1, at); j < nodes[at].End; j = NextFarNode(j + 1, at))
            stamp = unchecked(stamp * 31 + nodes[j].Object.PoseVersion);
        return stamp;
    }

    private void MergeFarForm(int at, StillFarForm still)
    {
        var nodes = CollectionsMarshal.AsSpan(_nodes);
        still.BeginBuild();
        _inModel.Clear();
        for (var j = at; j < nodes[at].End; j++) _inModel.Add(Matrix4x4.Identity);
        for (var j = at; j < nodes[at].End; j = NextFarNode(j + 1, at))
        {
            ref var node = ref nodes[j];
            var inModel = j == at ? Matrix4x4.Identity : LocalMatrix(node.Object) * _inModel[node.Parent - at];
            _inModel[j - at] = inModel;
            for (var p = node.FirstPart; p < node.FirstPart + node.PartCount; p++)
            {
                var r = _liveParts[p];
                if (r.Form == ModelForm.Full) continue;
                if (!still.AddPart(r, node.Object.Layer, ShapeGeometry.For(r.Shape, FarDetail), inModel))
                {
                    still.Refuse();
                    return;
                }
            }
        }
        still.EndBuild();
    }

    /// <summary>The cameras that would draw a far-form model at <paramref name="at"/> in full:
    /// those that show its far form's <paramref name="deviation"/> as a pixel or more; all of them
    /// before a camera of the scene has drawn.</summary>
    private int FullFormFor(Vector3 at, float deviation)
    {
        if (_views.Count == 0) return ~0;
        var full = 0;
        for (var i = 0; i < _views.Count; i++)
            if (_views[i].PixelsOf(at, deviation) >= FarFormPixels) full |= ViewBit(i);
        return full;
    }

    /// <summary>Whether the picture shows a body's object (and its branch with it) elsewhere than
    /// where physics left it, carried on between steps (<see cref="RigidBody.ShownPose"/>), and there
    /// as a world matrix.</summary>
    private static bool IsCarriedOn(SceneObject o, RigidBody body, out Matrix4x4 world)
    {
        body.ShownPose(out var position, out var rotation);
        world = default;
        if (position == o.Position && rotation == o.Rotation) return false;
        world = Matrix4x4.CreateScale(o.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return true;
    }

    /// <summary>Scale, then rotation, then translation, built at once rather than as three matrices multiplied.</summary>
    private static Matrix4x4 LocalMatrix(SceneObject o)
    {
        var s = o.LocalScale;
        var m = Matrix4x4.CreateFromQuaternion(o.LocalRotation);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = o.LocalPosition;
        return m;
    }

    private struct LiveNode(SceneObject o, int parent)
    {
        public readonly SceneObject Object = o;
        public readonly int Parent = parent;
        /// <summary>The body on its object, drawn carried on past the last physics step.</summary>
        public RigidBody? Body;
        /// <summary>One past the last node of its branch.</summary>
        public int End;
        public int FirstPart, PartCount;
        public bool HoldsUnculled;
        /// <summary>The node of the nearest model at or above it with a far form, or -1; on that
        /// node, its far form (and that merged), this frame the cameras that see it and draw it in
        /// full or far, and whether the far ones drew the merged shape.</summary>
        public int Owner;
        public FarForm? FarForm;
        public StillFarForm? Still;
        public int FullFor, FarFor;
        public bool Merged;
        /// <summary>The forms the parts in its branch belong to, as <see cref="FormBit"/>s.</summary>
        public int BranchForms;

        /// <summary>On a model's node: the cameras that draw any of <paramref name="forms"/> of it
        /// part by part this frame (a branch holding no parts counts as wanted).</summary>
        public readonly int ViewsFor(int forms)
        {
            if (forms == 0) return ~0;
            var far = Merged ? 0 : FarFor;
            var views = (forms & FormBit(ModelForm.Full)) != 0 ? FullFor : 0;
            if ((forms & FormBit(ModelForm.Far)) != 0) views |= far;
            if ((forms & FormBit(ModelForm.Both)) != 0) views |= FullFor | far;
            return views;
        }
        public Matrix4x4 World;
        /// <summary>The frame that last gathered it, and how far its branch's parts reached from
        /// its origin then (while that frame runs, the reach found so far).</summary>
        public long GatheredAt;
        public float Extent;
        public float LastExtent;
    }

    /// <summary>How far a unit shape under <paramref name="world"/> reaches from its origin: the
    /// unit shapes fit a sphere of radius √3/2 (the capsule, 1 wide and 2 tall, one of 1).</summary>
    private static float ScaleOf(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>Which cameras' last views a sphere may be in, give or take what it or a camera moves
    /// meanwhile, as bits by their place in the views (see <see cref="ViewBit"/>): 0 for none; all
    /// of them before a camera of the scene has drawn.</summary>
    /// <param name="dropTiny">Leaves out the cameras to which the sphere is too small to draw (see <see cref="TinyPixels"/>).</param>
    private int SeenBy(Vector3 center, float radius, bool dropTiny = false)
    {
        if (_views.Count == 0) return ~0;
        var seen = 0;
        for (var i = 0; i < _views.Count; i++)
        {
            var seenView = _views[i];
            if (dropTiny && seenView.PixelsOf(center, radius) < TinyPixels) continue;
            if (seenView.View.MayShow(center, radius + MovingMargin)) seen |= ViewBit(i);
        }
        return seen;
    }

    /// <summary>How finely a part of <paramref name="size"/> needs its round shapes cut for the
    /// cameras in <paramref name="seenBy"/>: by the most pixels it covers in any of them.</summary>
    private ShapeDetail DetailFor(int seenBy, Vector3 center, float size)
    {
        if (_views.Count == 0) return ShapeDetail.Full;
        var most = 0f;
        for (var i = 0; i < _views.Count; i++)
            if ((seenBy & ViewBit(i)) != 0) most = MathF.Max(most, _views[i].PixelsOf(center, size));
        return most >= CoarsePixels ? ShapeDetail.Full : most >= RoughPixels ? ShapeDetail.Coarse : ShapeDetail.Rough;
    }

    /// <summary>A camera's last view: where it looked from and how many pixels a metre covered.</summary>
    private readonly record struct SeenView(Camera Camera, ViewVolume View, Vector3 Eye, bool Perspective, float PixelsPerMetre)
    {
        /// <summary>How many pixels across <paramref name="size"/> metres at <paramref name="at"/>
        /// look (for a perspective camera <see cref="PixelsPerMetre"/> is at a metre's distance).</summary>
        public float PixelsOf(Vector3 at, float size) =>
            Perspective ? size * PixelsPerMetre / MathF.Max(Vector3.Distance(at, Eye), 0.01f) : size * PixelsPerMetre;
    }

    /// <summary>The bit of the view at <paramref name="index"/>; past the 31st, views share all bits.</summary>
    private static int ViewBit(int index) => index < 31 ? 1 << index : ~0;

    /// <summary>The batch of a layer's solid or see-through parts that the cameras in
    /// <paramref name="seenBy"/> may see: each camera draws only the batches it may see, so the
    /// parts behind the chase camera that only the map shows cost the chase view nothing.</summary>
    private MovingBatch BatchFor(int layer, bool translucent, int seenBy)
    {
        foreach (var batch in _moving)
            if (batch.Layer == layer && batch.Translucent == translucent && batch.SeenBy == seenBy) return batch;
        var added = new MovingBatch(layer, translucent, seenBy);
        _moving.Add(added);
        return added;
    }

    private void RebuildStatics(Scene scene)
    {
        UnloadStatics();
        var batcher = new StaticBatcher();
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.Static || !r.IsActive) continue;
            batcher.Add(r.Shape, r.Object.LocalToWorld, r.Color, r.Object.Layer);
            _merged.Add(r);
        }
        foreach (var g in batcher.Finish())
        {
            var mesh = Upload(g.Positions, g.Normals, g.Colors, g.Indices);
            _staticMeshes.Add((mesh, g.Layer, g.Translucent, g.Small, g.Center, g.Radius));
        }
        _log.Info($"merged {_merged.Count} static parts of '{scene.Name}' into {_staticMeshes.Count} meshes");
    }

    private void UnloadStatics()
    {
        foreach (var s in _staticMeshes) Gfx.UnloadMesh(s.Mesh);
        _staticMeshes.Clear();
        _merged.Clear();
    }

    private static Mesh Upload(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Rgba> colors, IReadOnlyList<ushort> indices)
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var p = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var ix = mesh.IndicesAs<ushort>();
        for (var i = 0; i < positions.Count; i++)
        {
            p[i] = positions[i];
            n[i] = normals[i];
            c[i] = ToColor(colors[i]);
        }
        for (var i = 0; i < indices.Count; i++) ix[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The camera of the target with the highest depth, or null. A higher camera clears
    /// what a lower one drew, so only the top one of each target is worth drawing.</summary>
    public Camera? TopCamera(CameraTarget target)
    {
        Camera? best = null;
        foreach (var (camera, _, _) in _cameras)
            if (camera.Target == target && (best is null || camera.Depth > best.Depth)) best = camera;
        return best;
    }

    /// <summary>Draws the scene through <paramref name="camera"/> into the current target of
    /// <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void DrawCamera(Camera camera, int width, int height)
    {
        var (position, rotation) = PoseOf(camera);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aspect = height > 0 ? (float)width / height : 1f;
        // A scene may leave a camera's planes at nonsense; the depth buffer needs near > 0 and far beyond it.
        var near = float.IsFinite(camera.Near) ? Math.Max(0.01f, camera.Near) : 0.1f;
        var far = float.IsFinite(camera.Far) ? Math.Max(near + 1, camera.Far) : 600f;
        var volume = camera.Orthographic
            ? ViewVolume.Orthographic(position, rotation, camera.OrthographicSize, aspect, near, far)
            : ViewVolume.Perspective(position, rotation, camera.FieldOfView, aspect, near, far);

        var pixelsPerMetre = camera.Orthographic
            ? height / (2 * MathF.Max(camera.OrthographicSize, 0.01f))
            : height / (2 * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        var seen = new SeenView(camera, volume, position, !camera.Orthographic, pixelsPerMetre);
        var known = -1;
        for (var i = 0; i < _views.Count && known < 0; i++)
            if (_views[i].Camera == camera) known = i;
        // A camera the parts were not sorted against yet (its first picture) draws every batch.
        var viewBit = known >= 0 && known < _viewsGathered ? ViewBit(known) : ~0;
        Gfx.ClearBackground(ToColor(camera.Background));
        Gfx.SetClipPlanes(near, far);
        var view = new Camera3D(
            Vector3.Transform(position, Mirror),
            Vector3.Transform(position + forward, Mirror),
            Vector3.Transform(up, Mirror),
            camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Gfx.BeginMode3D(view);
        Gfx.Scalef(-1, 1, 1);
        Gfx.SetCullFace(0); // front: the mirror turns outward faces clockwise

        var background = camera.Background;
        // Top-down maps stay clear; perspective views fade into the sky towards their far plane,
        // so the far plane never slices a building in half.
        var sky = new Vector3(background.R, background.G, background.B) / 255f;
        if (camera.Orthographic) _material.SetView(position, forward, sky, 0, 0);
        else _material.SetView(position, forward, sky, far * 0.3f, far * 0.95f);

        // Solid parts first and without blending, nearest first so hidden pixels fail the depth
        // test before they are shaded; see-through ones after, over them, with blending.
        Gfx.DrawRenderBatchActive();
        Gfx.ColorBlend(false);
        var detail = camera.Orthographic ? float.MaxValue : DetailDistance;
        var calls = DrawPass(camera.CullingMask, viewBit, volume, position, detail, translucent: false);
        Gfx.ColorBlend(true);
        calls += DrawPass(camera.CullingMask, viewBit, volume, position, detail, translucent: true);
        DrawRibbons(camera.CullingMask);
        DrawCalls += calls;

        Gfx.DrawRenderBatchActive();
        Gfx.SetCullFace(1);
        Gfx.EndMode3D();

        // The gather is in by now (the passes waited for it), so the views are the main thread's again.
        if (known >= 0) _views[known] = seen;
        else _views.Add(seen);
    }

    public void BeginFrame() => DrawCalls = 0;

    private int DrawPass(int mask, int viewBit, in ViewVolume volume, Vector3 eye, float detailDistance, bool translucent)
    {
        _visible.Clear();
        var statics = CollectionsMarshal.AsSpan(_staticMeshes);
        for (var i = 0; i < statics.Length; i++)
        {
            ref readonly var s = ref statics[i];
            if (s.Translucent != translucent || !LayerTable.Contains(mask, s.Layer) || !volume.MayShow(s.Center, s.Radius)) continue;
            var distance = Vector3.Distance(s.Center, eye) - s.Radius;
            if (s.Small && distance > detailDistance) continue;
            _visible.Add((distance, i));
        }
        _visible.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var calls = 0;
        foreach (var (_, index) in _visible)
        {
            _material.Draw(statics[index].Mesh, Color.White, Matrix4x4.Identity);
            calls++;
        }
        FinishGather();
        foreach (var batch in _moving)
            if (batch.Translucent == translucent && (batch.SeenBy & viewBit) != 0 && LayerTable.Contains(mask, batch.Layer))
                calls += batch.Draw(_material);
        return calls;
    }

    private (Vector3, Quaternion) PoseOf(Camera camera)
    {
        foreach (var (c, position, rotation) in _cameras)
            if (c == camera) return (position, rotation);
        return (camera.Object.Position, camera.Object.Rotation);
    }

    /// <summary>Ribbons lie a hand's breadth above the ground so they never flicker into the road.</summary>
    private void DrawRibbons(int mask)
    {
        const float lift = 0.06f;
        if (_ribbons.Count == 0) return;
        Gfx.BackfaceCulling(false);
        foreach (var (ribbon, world, layer) in _ribbons)
        {
            var points = ribbon.Points;
            if (!LayerTable.Contains(mask, layer) || points.Count < 2) continue;
            var half = ribbon.Width / 2;
            var color = ToColor(ribbon.Color);
            Vector3 previousLeft = default, previousRight = default;
            for (var i = 0; i < points.Count; i++)
            {
                var p = Vector3.Transform(points[i], world);
                var ahead = Vector3.Transform(points[Math.Min(i + 1, points.Count - 1)], world);
                var behind = Vector3.Transform(points[Math.Max(i - 1, 0)], world);
                var along = ahead - behind;
                along.Y = 0;
                if (along.LengthSquared() < 1e-8f) along = Vector3.UnitZ;
                along = Vector3.Normalize(along);
                var side = new Vector3(along.Z, 0, -along.X) * half;
                var left = p - side + new Vector3(0, lift, 0);
                var right = p + side + new Vector3(0, lift, 0);
                if (i > 0) Gfx.Quad(previousLeft, left, right, previousRight, color);
                previousLeft = left;
                previousRight = right;
            }
        }
        Gfx.BackfaceCulling(true);
    }

    public void Dispose()
    {
        _gatherer.Dispose();
        UnloadStatics();
        foreach (var batch in _moving) batch.Dispose();
        _material.Dispose();
    }
}
