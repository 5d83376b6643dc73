/*
 * Assembles a demo scene entirely in code. Build only returns a delegate; when that runs on a
 * scene it lays the ground, shapes, crowd, rickshaw and route, then adds the two cameras and the
 * HUD. World pieces go through Part, which sets their layer and whether they are static, and HUD
 * pieces go through Widget, mostly under panels on one canvas. Layers tie the halves together,
 * since the minimap camera draws by layer and a HUD image shows its picture. Motion is left to
 * components attached along the way.
 */
using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Rigs;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// A small square of town that shows everything the desktop host draws: every mesh shape, static
/// and moving parts, a route ribbon, a main camera and a minimap camera that leaves out the
/// vehicle layer, and a HUD of panels, labels, pictures, the three gauge fills, a slider and
/// buttons (one disabled, one on a shortcut). The window smoke test and the benchmark run it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>Houses and trees around the square in the everyday scene.</summary>
    public const int DefaultCrowd = 160;

    /// <summary>
    /// Shapes and houses pick from this by index modulo its length, so colours can be added or
    /// removed freely as long as one remains.
    /// </summary>
    private static readonly Rgba[] Walls = [new(236, 200, 150), new(210, 120, 90), new(240, 226, 196), new(160, 190, 200), new(220, 170, 200), new(250, 210, 110)];
    private static readonly Rgba Roof = new(150, 70, 50);
    private static readonly Rgba Road = new(70, 72, 78);
    private static readonly Rgba Leaf = new(70, 140, 70);
    private static readonly Rgba Trunk = new(110, 80, 50);
    private static readonly Rgba HudPanel = new(22, 28, 40, 210);
    private static readonly Rgba Accent = new(255, 190, 40);

    /// <summary>The scene with <paramref name="crowd"/> house and tree parts, the first
    /// <paramref name="moving"/> of them drawn as moving parts (the benchmark's load).</summary>
    public static Action<Scene> Build(int crowd = DefaultCrowd, int moving = 0) => scene =>
    {
        var layers = scene.Engine.Layers;
        BuildGround(scene);
        BuildShapes(scene);
        BuildCrowd(scene, crowd, moving);
        BuildRickshaw(scene);
        BuildRoute(scene);

        var eye = scene.CreateObject("Main Camera");
        eye.Position = new Vector3(0, 11, -26);
        var main = eye.AddComponent<Camera>();
        main.Far = 260;
        // -1 has all bits set, so this camera draws all layers, the vehicle layer included.
        main.CullingMask = -1;
        eye.AddComponent<Orbit>();

        var above = scene.CreateObject("Minimap Camera");
        // Height 80 is well inside the Far distance of 200 set below, so the ground at 0 stays in
        // view once the camera is pitched straight down.
        above.Position = new Vector3(0, 80, 0);
        above.Rotation = SceneObject.Euler(90, 0, 0);
        var map = above.AddComponent<Camera>();
        map.Target = CameraTarget.Minimap;
        map.Orthographic = true;
        map.OrthographicSize = 30;
        map.Far = 200;
        map.Background = new Rgba(60, 90, 60);
        // Lists what the map draws, not what it omits, so objects on a further layer stay off the
        // map until its name is added here.
        map.CullingMask = layers.Mask("Default", "lineRender", "Ground");

        BuildHud(scene);
    };

    /// <summary>
    /// Returns the renderer, so callers reach the object through .Object to turn it or add
    /// components. The layer falls back to 0 when none is passed, even if the parent is on another
    /// one.
    /// </summary>
    private static MeshRenderer Part(Scene scene, string name, MeshShape shape, Rgba color, Vector3 position, Vector3 scale, bool isStatic, SceneObject? parent = null, int layer = 0) =>
        Parts.Mesh(scene, parent, name, shape, position, scale, color, isStatic, layer: layer).GetComponent<MeshRenderer>()!;

    private static void BuildGround(Scene scene)
    {
        Part(scene, "Ground", MeshShape.Plane, new Rgba(120, 160, 90), Vector3.Zero, new Vector3(300, 1, 300), true, layer: GameSetup.GroundLayer);
        // The two roads cross at different heights: this one's top is at 0.04 and the other's at
        // 0.05. At equal heights their surfaces would coincide at the crossing and flicker.
        Part(scene, "Road NS", MeshShape.Box, Road, new Vector3(0, 0.02f, 0), new Vector3(10, 0.04f, 120), true, layer: GameSetup.GroundLayer);
        Part(scene, "Road EW", MeshShape.Box, Road, new Vector3(0, 0.03f, 0), new Vector3(120, 0.04f, 10), true, layer: GameSetup.GroundLayer);
        // Places stripes at 10 to 50 units from the centre on both roads, each 4 long with a gap
        // of 6. Zero is skipped to keep the crossing bare. They span heights 0.05 to 0.07, above
        // both road tops.
        for (var i = -5; i <= 5; i++)
        {
            if (i == 0) continue;
            Part(scene, "Stripe", MeshShape.Box, Rgba.White, new Vector3(0, 0.06f, i * 10), new Vector3(0.3f, 0.02f, 4), true, layer: GameSetup.GroundLayer);
            Part(scene, "Stripe", MeshShape.Box, Rgba.White, new Vector3(i * 10, 0.06f, 0), new Vector3(4, 0.02f, 0.3f), true, layer: GameSetup.GroundLayer);
        }
    }

    /// <summary>A row of every shape on a kerb beside the crossing.</summary>
    private static void BuildShapes(Scene scene)
    {
        // Reads the enum itself, so a new shape joins the row without a change here. The row
        // starts at -12.5 in steps of 5, which centres it on 0 when there are six shapes.
        var shapes = Enum.GetValues<MeshShape>();
        for (var i = 0; i < shapes.Length; i++)
        {
            var x = -12.5f + i * 5;
            Part(scene, "Plinth", MeshShape.Box, new Rgba(200, 200, 205), new Vector3(x, 0.25f, 9), new Vector3(3, 0.5f, 3), true);
            // Every shape stands 2 tall: the capsule is 2 tall at unit scale, the others at scale 2.
            const float height = 2f;
            var scale = shapes[i] == MeshShape.Capsule ? Vector3.One : new Vector3(2, 2, 2);
            // The plinth's top is at 0.5 and a shape is 2 tall, so a centre at 1.5 rests it on the
            // plinth. It is not static because the next line makes it spin.
            var p = Part(scene, shapes[i].ToString(), shapes[i], Walls[i % Walls.Length], new Vector3(x, 0.5f + height / 2 + (shapes[i] == MeshShape.Plane ? 0.05f : 0), 9), scale, false);
            p.Object.AddComponent<Spin>().DegreesPerSecond = 30 + 10 * i;
        }
    }

    /// <summary>Houses and trees on a grid around the square, each made of static parts.</summary>
    private static void BuildCrowd(Scene scene, int crowd, int moving)
    {
        // Counts parts, not buildings: a tree or a house takes two.
        var placed = 0;
        // Reads the count at the moment of each call, before the part is added to it. With moving
        // = 3, the first building moves whole, and the second has a moving lower part and a static
        // top.
        bool Fixed() => placed >= moving;
        // Rings have no upper limit; they widen until enough parts are placed. A crowd of zero or
        // less places nothing.
        for (var ring = 0; placed < crowd; ring++)
        {
            for (var k = 0; k < 8 + ring * 8 && placed < crowd; k++)
            {
                // Ring 0 has 8 slots at distance 20, ring 1 has 16 at 26.5, and so on. The extra
                // 0.37 radians per ring keeps the slots from lining up in spokes.
                var angle = MathF.Tau * k / (8 + ring * 8) + ring * 0.37f;
                var distance = 20 + ring * 6.5f;
                // The roads reach 5 to each side of the axes, so a centre nearer than 7 is passed
                // over below. Such a slot adds nothing to the count; in ring 0, k = 0 lands on
                // (20, 0, 0) and is skipped.
                var at = new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance);
                // Leave the roads clear.
                if (MathF.Abs(at.X) < 7 || MathF.Abs(at.Z) < 7) continue;
                // One slot in three is a tree. In ring 0, k = 1 gives a house and k = 3 a tree.
                if ((k + ring) % 3 == 0)
                {
                    Part(scene, "Trunk", MeshShape.Cylinder, Trunk, at + new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), Fixed());
                    placed++;
                    // An odd crowd ends on a bare trunk here, or on a house without a roof below.
                    // The break leaves only the inner loop; the outer condition then stops the
                    // rings.
                    if (placed == crowd) break;
                    Part(scene, "Crown", (k % 2 == 0) ? MeshShape.Sphere : MeshShape.Cone, Leaf, at + new Vector3(0, 3, 0), new Vector3(2.4f, 2.6f, 2.4f), Fixed());
                    placed++;
                }
                else
                {
                    // Whole numbers from 3 to 7: ring 0, k = 1 gives 3 + 7 % 5 = 5. Being an int,
                    // it must be halved with 2f below, or a house 5 high would be centred at 2 and
                    // sink into the ground.
                    var height = 3 + (k * 7 + ring * 3) % 5;
                    // 57.3 turns radians into degrees, approximately. Walls and roof are separate
                    // unparented parts, so both need this same turn to stay aligned.
                    var turn = SceneObject.Euler(0, angle * 57.3f, 0);
                    Part(scene, "House", MeshShape.Box, Walls[(k + ring) % Walls.Length], at + new Vector3(0, height / 2f, 0), new Vector3(4, height, 4), Fixed())
                        .Object.LocalRotation = turn;
                    placed++;
                    if (placed == crowd) break;
                    // Half the roof's thickness of 0.3 is added to the height, so it sits exactly
                    // on the walls, with 0.2 of overhang on each side.
                    Part(scene, "Roof", MeshShape.Box, Roof, at + new Vector3(0, height + 0.15f, 0), new Vector3(4.4f, 0.3f, 4.4f), Fixed())
                        .Object.LocalRotation = turn;
                    placed++;
                }
            }
        }
    }

    /// <summary>A toy rickshaw driving round the crossing, on the vehicle layer the minimap leaves out.</summary>
    private static void BuildRickshaw(Scene scene)
    {
        var root = scene.CreateObject("Rickshaw");
        root.Layer = GameSetup.VehicleLayer;
        // Added to the root alone; the pieces below are its children and non-static, so they
        // travel with it.
        root.AddComponent<Circle>();
        var yellow = new Rgba(250, 200, 30);
        var green = new Rgba(30, 120, 60);
        Part(scene, "Body", MeshShape.Box, green, new Vector3(0, 1.1f, 0), new Vector3(1.6f, 1.0f, 2.6f), false, root, GameSetup.VehicleLayer);
        Part(scene, "Canopy", MeshShape.Box, yellow, new Vector3(0, 2.05f, -0.2f), new Vector3(1.7f, 0.25f, 2.2f), false, root, GameSetup.VehicleLayer);
        Part(scene, "Nose", MeshShape.Cone, yellow, new Vector3(0, 1.1f, 1.6f), new Vector3(1.0f, 0.8f, 1.0f), false, root, GameSetup.VehicleLayer)
            .Object.LocalRotation = SceneObject.Euler(90, 0, 0);
        // Pairs of x and z: one wheel in front, two behind. A wheel is 0.8 across and centred at
        // 0.4, so it just reaches height 0, and the quarter turn about Z lays its axle across the
        // vehicle.
        foreach (var (x, z) in new[] { (0f, 1.2f), (-0.8f, -0.9f), (0.8f, -0.9f) })
        {
            Part(scene, "Wheel", MeshShape.Cylinder, new Rgba(30, 30, 30), new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.25f, 0.8f), false, root, GameSetup.VehicleLayer)
                .Object.LocalRotation = SceneObject.Euler(0, 0, 90);
        }
        // A capsule is 2 tall at unit scale, so 0.45 makes the driver 0.9 tall.
        Part(scene, "Driver", MeshShape.Capsule, new Rgba(120, 80, 60), new Vector3(0, 1.9f, 0.5f), new Vector3(0.5f, 0.45f, 0.5f), false, root, GameSetup.VehicleLayer);
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = new AudioClip("engine");
        engine.Loop = true;
        engine.Volume = 0.4f;
        engine.PlayOnActivate = true;
    }

    /// <summary>A route marking round the crossing, as the level's guide line would lie.</summary>
    private static void BuildRoute(Scene scene)
    {
        var o = scene.CreateObject("Route");
        o.Layer = GameSetup.LineRenderLayer;
        var ribbon = o.AddComponent<LineRibbon>();
        ribbon.Width = 1.2f;
        // The bound is inclusive on purpose: 49 points in steps of 7.5 degrees, the last falling
        // on the first so that the ribbon closes into a ring of radius 14.
        for (var i = 0; i <= 48; i++)
        {
            var a = MathF.Tau * i / 48;
            ribbon.Points.Add(new Vector3(MathF.Cos(a) * 14, 0.05f, MathF.Sin(a) * 14));
        }
    }

    /// <summary>
    /// Gives each widget an object of its own, which is what lets later widgets be parented to it
    /// through .Object.
    /// </summary>
    private static T Widget<T>(Scene scene, string name, SceneObject? parent) where T : Widget, new() =>
        scene.CreateObject(name, parent).AddComponent<T>();

    /// <summary>
    /// Colour is not a parameter; callers that want another one set it on the returned label.
    /// </summary>
    private static TextLabel Label(Scene scene, SceneObject parent, string text, float size, Vector2 anchor, Vector2 boxSize, Vector2 pivot, Vector2 offset, TextAlign align = TextAlign.Left, bool bold = false)
    {
        var label = Widget<TextLabel>(scene, "Label", parent);
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Bold = bold;
        label.Place(anchor, boxSize, pivot, offset);
        return label;
    }

    /// <summary>
    /// Place takes anchor, size, pivot and offset, with (0, 0) as the top left and (1, 1) as the
    /// bottom right. The Controls panel uses (1, 1) for both anchor and pivot, so its offset of
    /// (-20, -20) moves it inwards from the bottom right corner.
    /// </summary>
    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Layer = GameSetup.UiLayer;

        // Title bar along the top.
        var top = Widget<Panel>(scene, "Title Bar", canvas);
        top.Color = HudPanel;
        top.CornerRadius = 0.4f;
        top.Place(new Vector2(0.5f, 0), new Vector2(560, 64), new Vector2(0.5f, 0), new Vector2(0, 16));
        var title = Label(scene, top.Object, "RICKSHAW ROUNDS", 34, new Vector2(0.5f, 0.5f), new Vector2(540, 56), new Vector2(0.5f, 0.5f), Vector2.Zero, TextAlign.Center, bold: true);
        title.Color = Accent;

        // Gauges on the left: horizontal, vertical and radial fills over dim tracks.
        var left = Widget<Panel>(scene, "Gauges", canvas);
        left.Color = HudPanel;
        left.Place(new Vector2(0, 0.5f), new Vector2(300, 330), new Vector2(0, 0.5f), new Vector2(20, 0));
        Label(scene, left.Object, "Fuel", 22, Vector2.Zero, new Vector2(200, 30), Vector2.Zero, new Vector2(20, 16), bold: true);
        var fuelIcon = Widget<Image>(scene, "Fuel Icon", left.Object);
        fuelIcon.Picture = "fuel";
        fuelIcon.Color = Accent;
        fuelIcon.Place(Vector2.Zero, new Vector2(36, 36), Vector2.Zero, new Vector2(20, 52));
        // Shares the fuel bar's offset and size, so the two must change together; the parking
        // track and bar are paired in the same way.
        Track(scene, left.Object, new Vector2(66, 60), new Vector2(210, 20));
        var fuel = Widget<Image>(scene, "Fuel Bar", left.Object);
        fuel.Fill = FillMethod.Horizontal;
        fuel.Color = new Rgba(90, 210, 110);
        fuel.Place(Vector2.Zero, new Vector2(210, 20), Vector2.Zero, new Vector2(66, 60));

        Label(scene, left.Object, "Parking", 22, Vector2.Zero, new Vector2(200, 30), Vector2.Zero, new Vector2(20, 108), bold: true);
        Track(scene, left.Object, new Vector2(30, 148), new Vector2(28, 150));
        var park = Widget<Image>(scene, "Parking Bar", left.Object);
        park.Fill = FillMethod.Vertical;
        park.Color = new Rgba(80, 170, 255);
        park.Place(Vector2.Zero, new Vector2(28, 150), Vector2.Zero, new Vector2(30, 148));

        var dial = Widget<Image>(scene, "Timer Dial", left.Object);
        dial.Fill = FillMethod.Radial;
        dial.Picture = "clock";
        dial.Color = new Rgba(255, 120, 80);
        dial.Place(Vector2.Zero, new Vector2(150, 150), Vector2.Zero, new Vector2(110, 148));
        var gauges = canvas.AddComponent<GaugeSweep>();
        // One component on the canvas serves all three gauges, so it gets its list only after they
        // exist.
        gauges.Images = [fuel, park, dial];

        // Pictures along the bottom.
        var tray = Widget<Panel>(scene, "Pictures", canvas);
        tray.Color = HudPanel;
        tray.Place(new Vector2(0.5f, 1), new Vector2(560, 70), new Vector2(0.5f, 1), new Vector2(0, -20));
        string[] pictures = ["coin", "star", "lock", "phone", "pin", "check", "person", "arrow", "circle"];
        // Icons are 44 wide at steps of 60. The ninth ends at 24 + 480 + 44 = 548 of the tray's
        // 560, so a tenth needs a wider tray or a smaller step.
        for (var i = 0; i < pictures.Length; i++)
        {
            var icon = Widget<Image>(scene, pictures[i], tray.Object);
            icon.Picture = pictures[i];
            icon.Color = pictures[i] is "coin" or "star" ? Accent : new Rgba(230, 235, 245);
            icon.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(0, 0.5f), new Vector2(24 + i * 60, 0));
        }

        // Controls on the right, below the minimap.
        var right = Widget<Panel>(scene, "Controls", canvas);
        right.Color = HudPanel;
        right.Place(new Vector2(1, 1), new Vector2(300, 250), new Vector2(1, 1), new Vector2(-20, -20));
        Label(scene, right.Object, "Volume", 22, Vector2.Zero, new Vector2(200, 30), Vector2.Zero, new Vector2(20, 14), bold: true);
        var slider = Widget<Slider>(scene, "Volume", right.Object);
        slider.Value = 0.65f;
        slider.Place(Vector2.Zero, new Vector2(250, 26), Vector2.Zero, new Vector2(25, 50));

        var counter = Label(scene, right.Object, "Press Horn (H)", 20, Vector2.Zero, new Vector2(260, 28), Vector2.Zero, new Vector2(20, 92));
        var horn = Widget<Button>(scene, "Horn Button", right.Object);
        horn.Label = "HORN";
        horn.Color = Accent;
        horn.Shortcut = InputNames.Horn;
        horn.Place(Vector2.Zero, new Vector2(125, 54), Vector2.Zero, new Vector2(20, 130));
        var source = horn.Object.AddComponent<AudioSource>();
        // Captured by the handler below, so the count lasts as long as the button does and starts
        // at zero for each scene built.
        var presses = 0;
        horn.OnPress.Add(() =>
        {
            presses++;
            counter.Text = $"Horn pressed {presses}×";
            source.PlayOneShot(new AudioClip("horn"));
        });
        var locked = Widget<Button>(scene, "Locked Button", right.Object);
        locked.Label = "LOCKED";
        locked.Color = new Rgba(80, 170, 255);
        locked.Interactable = false;
        // 155 is the horn button's left edge of 20 plus its width of 125 and a gap of 10.
        locked.Place(Vector2.Zero, new Vector2(125, 54), Vector2.Zero, new Vector2(155, 130));
        var hint = Label(scene, right.Object, "Drag the slider; click the buttons.", 16, Vector2.Zero, new Vector2(260, 40), Vector2.Zero, new Vector2(20, 196));
        hint.Color = new Rgba(200, 205, 215);

        // The minimap in the top-right corner.
        var frame = Widget<Image>(scene, "Minimap", canvas);
        frame.ShowsMinimap = true;
        frame.RespondsToTouch = false;
        frame.Place(new Vector2(1, 0), new Vector2(220, 220), new Vector2(1, 0), new Vector2(-24, 24));
        // Anchored to the frame's bottom centre but pivoted at its own top, so the caption hangs 6
        // below the map instead of covering it.
        var mapLabel = Label(scene, frame.Object, "MAP", 16, new Vector2(0.5f, 1), new Vector2(100, 22), new Vector2(0.5f, 0), new Vector2(0, 6), TextAlign.Center, bold: true);
        mapLabel.Color = new Rgba(235, 238, 245);
    }

    /// <summary>
    /// Anchor and pivot are both zero, so the position is measured from the parent's top left
    /// corner, as for the bars laid over it.
    /// </summary>
    private static void Track(Scene scene, SceneObject parent, Vector2 at, Vector2 size)
    {
        var track = Widget<Image>(scene, "Track", parent);
        track.Color = new Rgba(255, 255, 255, 40);
        track.Fill = FillMethod.Horizontal;
        track.RespondsToTouch = false;
        track.Place(Vector2.Zero, size, Vector2.Zero, at);
    }
}
