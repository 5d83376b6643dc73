/*
 * Checks small components on a bare engine with a two-scene list, so nothing else from the game
 * can affect them. A test passes a build callback to Run, which loads the fixture scene and
 * returns a headless host; the test then steps frames and reads the outcome. Components made
 * inside the callback are handed out through captured locals, which are read only after the scene
 * has loaded. The startup test differs: it configures the real game and loads its first scene.
 */
using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The loading bar, the navigation arrow and the spinner, each on a scene of its own.</summary>
public class SmallComponentTests
{
    /// <summary>
    /// The order of the two Add calls matters: "Next" comes second and so has index 1, the number
    /// that Bar gives its filler to load.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) Run(Action<Scene> build)
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Fixture", build));
        engine.Scenes.Add(new SceneEntry("Next", _ => { }));
        engine.Scenes.LoadNow("Fixture");
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>
    /// Puts the image and its Filler on one object. The fill is the starting amount, from 0 for
    /// empty to 1 for full, where the scene change is due.
    /// </summary>
    private static Filler Bar(Scene scene, float fill)
    {
        var image = scene.CreateObject("Bar").AddComponent<Image>();
        image.FillAmount = fill;
        var filler = image.Object.AddComponent<Filler>();
        filler.filler = image;
        filler.SceneNumber = 1;
        return filler;
    }

    [Fact]
    public void A_full_loading_bar_loads_its_scene_on_the_first_frame()
    {
        var (engine, host) = Run(s => Bar(s, 1f));
        host.RunFrames(1);
        Assert.Equal("Next", engine.ActiveScene!.Name);
    }

    [Fact]
    public void An_empty_bar_loads_after_ten_game_seconds_and_not_before()
    {
        var (engine, host) = Run(s => Bar(s, 0f));
        // 9.9 s and then 10.1 s bracket the ten seconds, leaving room for frame rounding.
        host.RunSeconds(9.9);
        Assert.Equal("Fixture", engine.ActiveScene!.Name);
        host.RunSeconds(0.2);
        Assert.Equal("Next", engine.ActiveScene!.Name);
    }

    [Fact]
    public void At_time_scale_zero_the_bar_never_fills()
    {
        Filler filler = null!;
        // Starting at 0.95 leaves about half a second of filling, so the 600 frames would load the
        // next scene many times over if the bar ignored the time scale.
        var (engine, host) = Run(s => filler = Bar(s, 0.95f));
        engine.Time.TimeScale = 0;
        host.RunFrames(600);
        Assert.Equal("Fixture", engine.ActiveScene!.Name);
        Assert.Equal(0.95f, filler.filler.FillAmount);
    }

    [Fact]
    public void The_startup_screen_opens_the_main_menu()
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        engine.Scenes.LoadNow(0);
        new HeadlessHost(engine).RunSeconds(3.5);
        Assert.Equal(GameSetup.MainMenuIndex, engine.ActiveScene!.Index);
    }

    [Fact]
    public void The_arrow_turns_level_towards_its_target_and_stays_put_without_one()
    {
        ArrowDirection arrow = null!;
        SceneObject goal = null!;
        var (_, host) = Run(s =>
        {
            arrow = s.CreateObject("Arrow").AddComponent<ArrowDirection>();
            // A yaw of 30 degrees tells an arrow left alone from one reset to no rotation.
            arrow.Object.LocalRotation = SceneObject.Euler(0, 30, 0);
            goal = s.CreateObject("Goal");
            goal.Position = new Vector3(10, 5, 0);
        });
        host.RunFrames(2);
        Assert.Same(arrow, ArrowDirection.instance);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(SceneObject.Euler(0, 30, 0), arrow.Object.Rotation)) > 0.9999f);

        // Seen from the arrow at the origin, the goal at (10, 5, 0) flattens to straight along X.
        // An arrow that tilted would point to about (0.89, 0.45, 0) and miss by far more than the
        // tolerance.
        arrow.target = goal;
        host.RunFrames(1);
        // Level: a goal above or below it turns it, never tilts it.
        var forward = arrow.Object.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f, $"forward {forward}");
        // No roll: the arrow's right axis stays level.
        Assert.True(MathF.Abs(arrow.Object.Right.Y) < 1e-4f, $"right {arrow.Object.Right}");
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-45f, -45f)]
    public void The_spinner_turns_about_its_own_up_axis_by_speed_times_time(float speed, float expectedDegrees)
    {
        rotate spinner = null!;
        var (_, host) = Run(s =>
        {
            spinner = s.CreateObject("Spinner").AddComponent<rotate>();
            spinner.Speed = speed;
            // Tipped over, so a turn about the world's up would show.
            spinner.Object.LocalRotation = SceneObject.Euler(0, 0, 90);
        });
        host.RunFrames(1); // the at-start frame turns too
        var before = spinner.Object.LocalRotation;
        host.RunSeconds(1);
        // Taking the earlier rotation off on the left leaves the turn in the spinner's own frame,
        // where a turn about its own up axis is a plain yaw. The 0.9999 below allows an error of
        // about 1.6 degrees.
        var turned = Quaternion.Inverse(before) * spinner.Object.LocalRotation;
        var expected = SceneObject.Euler(0, expectedDegrees, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"turned {turned}, expected {expected}");
    }
}
