/*
 * Drives buttons and a slider through a headless host, checking what pointer input and shortcuts
 * do to them. The constructor builds a scene with two buttons and a slider, loads it, and then
 * creates the host. Each test sets input state and advances one frame at a time, then reads the
 * press counters, the slider's value or the hovered button. Input stays as last set, so a click
 * takes at least two frames: one with the pointer held and one with it released.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Desktop;

/// <summary>Clicks, drags and shortcuts driven through scripted input on the headless host's 1280×720 layout, pressed by its frame step as every host's.</summary>
public class UiPointerTests
{
    private readonly Engine _engine;
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Assigned by the scene's build callback, so they are usable only once the constructor has
    /// loaded the scene.
    /// </summary>
    private Button _left = null!, _right = null!;
    private Slider _slider = null!;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both counts start at zero.
    /// </summary>
    private int _leftPresses, _rightPresses;

    public UiPointerTests()
    {
        _engine = new Engine();
        _engine.Log.AddSink(_log);
        _engine.Scenes.Add(new SceneEntry("Ui", s =>
        {
            _left = s.CreateObject("Left").AddComponent<Button>();
            _left.Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
            _left.OnPress.Add(() => _leftPresses++);
            _right = s.CreateObject("Right").AddComponent<Button>();
            // Spans x 200 to 300, leaving a gap after the left button's 0 to 100; the tests use x
            // = 250 to land on this one.
            _right.Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero, new Vector2(200, 0));
            _right.OnPress.Add(() => _rightPresses++);
            _slider = s.CreateObject("Slider").AddComponent<Slider>();
            _slider.Min = 10;
            _slider.Max = 20;
            _slider.Place(Vector2.Zero, new Vector2(400, 40), Vector2.Zero, new Vector2(0, 300));
        }));
        _engine.Scenes.LoadNow("Ui");
        _host = new HeadlessHost(_engine);
    }

    /// <summary>
    /// Position and held state are both set before the frame runs, so that frame sees them
    /// together. A press or release exists only as a difference between successive calls.
    /// </summary>
    private void Frame(float x, float y, bool held)
    {
        _host.Input.Pointer = new Vector2(x, y);
        _host.Input.PointerHeld = held;
        _host.RunFrames(1);
    }

    private UiPointer Pointer => _host.Step.Pointer;

    [Fact]
    public void A_button_fires_once_when_released_over_itself_and_not_when_the_pointer_slid_off()
    {
        Frame(50, 50, held: false);
        Assert.Same(_left, Pointer.Hovered);
        Frame(50, 50, held: true);
        Frame(60, 60, held: true);
        Assert.Equal(0, _leftPresses);
        Frame(60, 60, held: false);
        Assert.Equal(1, _leftPresses);

        // Pressed on the left, released over the right: neither fires.
        Frame(50, 50, held: true);
        Frame(250, 50, held: true);
        Frame(250, 50, held: false);
        Assert.Equal((1, 0), (_leftPresses, _rightPresses));
    }

    [Fact]
    public void A_button_that_is_not_interactable_tells_its_refusal_once_per_click_released_over_it()
    {
        var refused = 0;
        _left.Interactable = false;
        _left.OnRefusedPress.Add(() => refused++);
        Frame(50, 50, held: true);
        Frame(50, 50, held: false);
        Assert.Equal((1, 0), (refused, _leftPresses));
        Assert.Null(Pointer.Hovered);

        // Slid off before the release: nothing, as for a button that can be pressed.
        Frame(50, 50, held: true);
        // The right button can be pressed, yet its count must stay 0 because the press began on
        // the left one.
        Frame(250, 50, held: true);
        Frame(250, 50, held: false);
        Assert.Equal((1, 0), (refused, _rightPresses));

        // Once it can be pressed it presses, and refuses no more.
        _left.Interactable = true;
        Frame(50, 50, held: true);
        Frame(50, 50, held: false);
        Assert.Equal((1, 1), (refused, _leftPresses));
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_lights_up_nor_fires()
    {
        _left.Interactable = false;
        Frame(50, 50, held: false);
        Assert.Null(Pointer.Hovered);
        Frame(50, 50, held: true);
        Frame(50, 50, held: false);
        Assert.Equal(0, _leftPresses);
    }

    [Fact]
    public void A_held_slider_follows_the_pointer_within_its_range()
    {
        // The slider is 400 wide from x = 0, so x = 100 is a quarter along: 10 + 0.25 × (20 − 10)
        // = 12.5.
        Frame(100, 320, held: true);
        Assert.Equal(12.5f, _slider.Value);
        // Dragging past the end, even off the slider, stops at the end.
        Frame(900, 500, held: true);
        Assert.Equal(20f, _slider.Value);
        // Released at the low end: a slider still following the pointer would drop to 10, so 20
        // shows that the drag has ended.
        Frame(0, 320, held: false);
        Assert.Equal(20f, _slider.Value);
    }

    [Fact]
    public void A_shortcut_presses_only_the_top_most_button_bound_to_it_once_per_press()
    {
        _left.Shortcut = InputNames.Confirm;
        _right.Shortcut = InputNames.Confirm;
        _host.Input.Hold(InputNames.Confirm);
        // The pointer is not held, so the counts come from the shortcut alone. The second frame
        // keeps the key down to show that holding does not press again.
        Frame(0, 0, held: false);
        Frame(0, 0, held: false);
        Assert.Equal((0, 1), (_leftPresses, _rightPresses));

        // With the front button gone the one behind answers the next press.
        _right.Object.SetActive(false);
        _host.Input.Release(InputNames.Confirm);
        // This frame lets the release be seen; without it the key would look held throughout and
        // the next hold would be no new press.
        Frame(0, 0, held: false);
        _host.Input.Hold(InputNames.Confirm);
        Frame(0, 0, held: false);
        Assert.Equal((1, 1), (_leftPresses, _rightPresses));
    }

    [Fact]
    public void A_locked_pointer_clicks_nothing()
    {
        _engine.Input.PointerLocked = true;
        Frame(50, 50, held: true);
        Frame(50, 50, held: false);
        Assert.Equal(0, _leftPresses);
        Assert.Null(Pointer.Hovered);
    }

    [Fact]
    public void A_press_whose_call_fails_is_logged_and_the_rest_of_the_frame_goes_on()
    {
        // Added after the constructor's counting handler, so the left count still reaches 1
        // although this one throws. The right button's shortcut, held in the same frame, shows
        // that later presses still run.
        _left.OnPress.Add(() => throw new InvalidOperationException("boom"));
        _left.Shortcut = InputNames.Confirm;
        _right.Shortcut = InputNames.Horn;
        _host.Input.Hold(InputNames.Confirm);
        _host.Input.Hold(InputNames.Horn);

        Frame(0, 0, held: false);

        Assert.Equal((1, 1), (_leftPresses, _rightPresses));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("on press") && l.Line.Contains("boom"));
    }
}
