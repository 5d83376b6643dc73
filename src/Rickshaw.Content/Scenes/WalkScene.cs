using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Rigs;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The town on foot, "Walk": a first-person walker standing in a lane in front of a kerb, with
/// the pointer to look around, a crosshair and a card of the keys. Handy for looking at the
/// town from a passenger's height.
/// </summary>
public static class WalkScene
{
    public const string Name = "Walk";
    public const string KeyHint = "W/S/A/D walk   Mouse look   Space jump   Esc frees the pointer, Esc again: main menu";
    /// <summary>Eye height above the walker's feet.</summary>
    private const float EyeHeight = 1.65f;
    private const float ViewDistance = 180f;

    public static void Build(Scene scene)
    {
        var town = Town.Build(scene);
        var layers = scene.Engine.Layers;

        // A pedestrian's spot faces the road: step off onto the road and turn round, so the
        // kerb is the first thing in front of the walker.
        var spot = town.WavingSpots[0];
        var start = spot.Position + spot.Forward * 2.6f;
        // A little above the road: a capsule that starts touching the ground cannot sweep out of it.
        start.Y = 0.05f;
        var walker = scene.CreateObject("Walker");
        walker.SetPositionAndRotation(start, SceneObject.LookRotation(-spot.Forward, Vector3.UnitY));
        var mover = walker.AddComponent<CharacterMover>();
        mover.CollisionMask = layers.Mask("Default", "Ground");
        var feet = scene.CreateObject("GroundCheck", walker);
        var legs = walker.AddComponent<FPCMovement>();
        legs.controller = mover;
        legs.groundCheck = feet;
        legs.groundMask = layers.Mask("Default", "Ground");

        var eye = scene.CreateObject("Eye", walker);
        eye.LocalPosition = new Vector3(0, EyeHeight, 0);
        eye.AddComponent<Camera>().Far = ViewDistance;
        var look = eye.AddComponent<MouseClaming>();
        look.bodyTarget = walker;
        var release = walker.AddComponent<PointerRelease>();
        release.look = look;
        release.onLeave.Add(() => scene.Engine.Scenes.Load(GameSetup.MainMenuIndex));

        // A post at the town's landmark point, placed there by the demo component.
        var post = Parts.Mesh(scene, null, "LandmarkPost", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 2f, 0.3f), Accent);
        post.AddComponent<fv>();

        var hud = Screen(scene, null, "WalkHud", Rgba.Clear).Object;
        hud.AddComponent<uGUITools>();
        var crosshair = Add<Image>(scene, hud, "Crosshair", Centre, new Vector2(18, 18), Centre);
        crosshair.Color = Ink.WithAlpha(220);
        crosshair.RespondsToTouch = false;
        var card = Card(scene, hud, "KeyCard", BottomCentre, new Vector2(900, 56), BottomCentre, new Vector2(0, -24)).Object;
        var icon = Add<Image>(scene, card, "Icon", TopLeft, new Vector2(40, 40), TopLeft, new Vector2(12, 8));
        icon.Color = Accent;
        icon.RespondsToTouch = false;
        var hint = Text(scene, card, "Keys", "", 20, TopLeft, new Vector2(830, 56), TopLeft, new Vector2(60, 0), color: DimInk);
        var fill = card.AddComponent<dd>();
        fill.canvasInfo = new scriptable { img = "person", img2 = "circle", tx = KeyHint };
        fill.im = icon;
        fill.im2 = crosshair;
        fill.t = hint;

        // With the pointer free the player is looking for the way out (or back in): say both.
        var away = Card(scene, hud, "PointerFreeCard", Centre, new Vector2(460, 190), Centre, new Vector2(0, 130)).Object;
        Text(scene, away, "Title", "Pointer free", 30, TopCentre, new Vector2(440, 44), TopCentre, new Vector2(0, 14), bold: true);
        Text(scene, away, "Back", "Click anywhere to look around again", 20, TopCentre, new Vector2(440, 30), TopCentre,
            new Vector2(0, 60), color: DimInk);
        Button(scene, away, "MenuButton", "MAIN MENU  [Esc]", BottomCentre, new Vector2(260, 54), BottomCentre,
            new Vector2(0, -18), Neutral, InputNames.Pause, release.Leave, 22);
        release.shownWhileFree = away;
    }
}
