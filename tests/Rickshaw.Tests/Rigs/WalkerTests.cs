/*
 * Checks walking and looking around on foot, first on a bare floor and then in the real walk
 * scene. Rig builds a walker by hand and steps it at 60 frames a second, so speeds and turns can
 * be worked out per frame. The later tests load the scene through GameSetup and drive it with
 * simulated keys, axes and pointer. They follow who holds the pointer: captured while looking
 * around, freed by the pause key, and taken back by a click or left free on the way to the menu.
 */
using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Rigs;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.Rigs;

public class WalkerTests
{
    private const int GroundLayer = 9;

    /// <summary>A walker rigged as the walk scene rigs it, standing on a wide floor.</summary>
    private sealed class Rig
    {
        public readonly PhysicsFixture F;
        public FPCMovement Legs = null!;
        public MouseClaming Look = null!;

        public Rig()
        {
            F = new PhysicsFixture(s =>
            {
                // The box is 1 high and centred at -0.5, so its top lies at height 0. Its layer
                // must be the one in groundMask below, or the walker would never count as
                // grounded.
                PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100)).Layer = GroundLayer;
                var walker = s.CreateObject("Walker");
                walker.Position = new Vector3(0, 0.01f, 0);
                var mover = walker.AddComponent<CharacterMover>();
                Legs = walker.AddComponent<FPCMovement>();
                Legs.controller = mover;
                Legs.groundCheck = s.CreateObject("GroundCheck", walker);
                Legs.groundMask = 1 << GroundLayer;
                var eye = s.CreateObject("Eye", walker);
                Look = eye.AddComponent<MouseClaming>();
                Look.bodyTarget = walker;
            }, frameSeconds: 1f / 60f);
            // The walker starts 0.01 above the floor; these frames let it settle before a test
            // notes its height.
            F.Host.RunFrames(10);
        }

        public float Feet => Legs.Object.Position.Y;

        /// <summary>Presses jump for one frame.</summary>
        public void Jump()
        {
            // Input is read when a frame runs, so the key has to be held across one frame and
            // released after it.
            F.Host.Input.Hold(InputNames.Jump);
            F.Host.RunFrames(1);
            F.Host.Input.Release(InputNames.Jump);
        }
    }

    [Fact]
    public void Standing_keeps_the_fall_speed_from_building_up()
    {
        var rig = new Rig();
        var feet = rig.Feet;
        rig.F.Host.RunSeconds(5);
        Assert.True(rig.Legs.isGround);
        // Reset to -2 each frame before the frame's gravity is added.
        Assert.Equal(FPCMovement.GroundedFall + rig.Legs.gravity / 60f, rig.Legs.velocity.Y, 4);
        Assert.Equal(feet, rig.Feet, 3);
    }

    [Fact]
    public void A_jump_rises_about_its_height_a_second_press_in_the_air_does_nothing_and_it_lands_again()
    {
        var rig = new Rig();
        var start = rig.Feet;
        rig.Jump();
        var top = start;
        var pressedAloft = false;
        // Each pass runs just one frame, as Jump runs one itself, so the loop covers 150 frames or
        // 2.5 seconds: enough to rise, fall and land.
        for (var frame = 0; frame < 150; frame++)
        {
            // Once clear of the ground test, try again: no second jump.
            if (!pressedAloft && rig.Feet - start > 1f)
            {
                // Set before the press so that it happens once; a later press could fall after the
                // landing and start a real second jump.
                pressedAloft = true;
                rig.Jump();
            }
            else rig.F.Host.RunFrames(1);
            top = MathF.Max(top, rig.Feet);
        }
        Assert.True(pressedAloft);
        // The upper bound is what catches a second jump, which would carry the walker well above
        // 3.05.
        Assert.InRange(top - start, 2.8f, 3.05f);
        Assert.Equal(start, rig.Feet, 0.01);
        Assert.True(rig.Legs.isGround);
    }

    [Fact]
    public void The_view_stops_at_straight_up_while_sideways_pointer_motion_keeps_turning_the_body()
    {
        var rig = new Rig();
        Assert.True(rig.F.Engine.Input.PointerLocked);
        rig.F.Host.Input.SetAxis(InputNames.MouseY, 5f);
        rig.F.Host.Input.SetAxis(InputNames.MouseX, 1f);
        var body = rig.Legs.Object;
        var headings = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            rig.F.Host.RunSeconds(1);
            // The heading is 0 along +Z and grows towards +X, in radians from -pi to pi.
            headings.Add(MathF.Atan2(body.Forward.X, body.Forward.Z));
        }
        Assert.Equal(-MouseClaming.MaxPitch, rig.Look.Rotation);
        // Looking up: the camera's forward points at the sky.
        Assert.True(rig.Look.Object.Forward.Y > 0.999f);
        // 100 degrees a second to the right, the same in each second.
        var turns = headings.Zip(headings.Skip(1), (a, b) => MathF.IEEERemainder(b - a, 2 * MathF.PI) * 180 / MathF.PI);
        Assert.All(turns, t => Assert.Equal(100f, t, 0));

        rig.F.Host.Input.SetAxis(InputNames.MouseY, -5f);
        // The pitch starts at one limit, so this run has to cross the whole range before it is
        // stopped at the other.
        rig.F.Host.RunSeconds(3);
        Assert.Equal(MouseClaming.MaxPitch, rig.Look.Rotation);
    }

    [Fact]
    public void In_the_walk_scene_the_walker_gets_onto_the_kerb_with_a_jump_and_the_pause_key_frees_the_pointer()
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(WalkScene.Name);
        host.RunFrames(5);
        var walker = engine.ActiveScene!.Find("Walker")!;
        Assert.Equal(0f, walker.Position.Y, 1);
        Assert.True(engine.Input.PointerLocked);

        // Walk at the kerb in front, jumping on the way: the walker ends up standing on the sidewalk.
        host.Input.SetAxis(InputNames.Vertical, 1);
        host.RunSeconds(0.05);
        host.Input.Hold(InputNames.Jump);
        host.RunFrames(1);
        host.Input.Release(InputNames.Jump);
        host.RunSeconds(0.5);
        host.Input.SetAxis(InputNames.Vertical, 0);
        host.RunSeconds(2);
        // The street is at about 0, so a height of 0.15 shows that the walker stands on the
        // sidewalk and has come down from its jump.
        Assert.Equal(0.15f, walker.Position.Y, 0.02);

        host.Input.Hold(InputNames.Pause);
        host.RunFrames(1);
        host.Input.Release(InputNames.Pause);
        Assert.False(engine.Input.PointerLocked);
        var heading = walker.Rotation;
        host.Input.SetAxis(InputNames.MouseX, 1);
        host.RunFrames(10);
        // Pointer motion must not turn the walker while the pointer is free, so the heading is
        // compared exactly.
        Assert.Equal(heading, walker.Rotation);
        host.Input.SetAxis(InputNames.MouseX, 0);
        var card = engine.ActiveScene.Find("PointerFreeCard")!;
        Assert.True(card.ActiveSelf);

        // A click in the view (not on the card's button) takes the pointer back and hides the card.
        host.Input.Pointer = new Vector2(100, 100);
        host.Input.PointerHeld = true;
        host.RunFrames(1);
        host.Input.PointerHeld = false;
        host.RunFrames(2);
        Assert.True(engine.Input.PointerLocked);
        Assert.False(card.ActiveSelf);
        // The click that takes the pointer back must not also count as a way out to the menu.
        Assert.Equal(WalkScene.Name, engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_pointer_free_the_pause_key_again_or_the_main_menu_button_leaves_for_the_menu(bool click)
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(WalkScene.Name);
        host.RunFrames(5);
        Assert.False(engine.ActiveScene!.Find("PointerFreeCard")!.ActiveSelf);
        PressPause(host);
        Assert.False(engine.Input.PointerLocked);
        Assert.Equal(WalkScene.Name, engine.ActiveScene!.Name);

        if (click)
        {
            var button = engine.ActiveScene.Find("MenuButton")!.GetComponent<Button>()!;
            // The layout knows the button's place only once a frame has been laid out with the
            // card showing; PressPause has run those frames.
            Assert.True(host.Step.Layout.TryGetRect(button, out var rect));
            host.Input.Pointer = rect.Center;
            host.Input.PointerHeld = true;
            host.RunFrames(1);
            host.Input.PointerHeld = false;
            host.RunFrames(1);
        }
        else
        {
            PressPause(host);
        }
        // Gives the requested scene change time to take place before the active scene is looked
        // at.
        host.RunFrames(3);
        Assert.Equal(GameSetup.MainMenuScene, engine.ActiveScene!.Name);
        // The menu is worked with the pointer: it must not stay captured for the look.
        Assert.False(engine.Input.PointerLocked);
        // The press that left is not taken by the menu as well (its Esc would ask to quit).
        Assert.False(engine.ActiveScene.Find("ExitDialog")!.ActiveInScene);
    }

    /// <summary>
    /// Presses and releases the pause key over two frames. The second frame lets the game see the
    /// key up, so another call counts as a new press and not as one long hold.
    /// </summary>
    private static void PressPause(HeadlessHost host)
    {
        host.Input.Hold(InputNames.Pause);
        host.RunFrames(1);
        host.Input.Release(InputNames.Pause);
        host.RunFrames(1);
    }
}
