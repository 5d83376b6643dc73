/*
 * Checks the rules that the image, slider and button widgets keep whatever their callers do.
 * Values out of range or not a number are brought back into range by the setters, and a slider
 * tells its listeners only of real changes. A button runs its calls in the order they were added.
 * Each test builds its widget in a small Fixture scene and works it directly, without pointer
 * input.
 */
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Platform;

public class WidgetTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.0001f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void An_image_keeps_its_fill_within_0_and_1(float set, float kept)
    {
        Image image = null!;
        _ = new Fixture((_, s) => image = s.CreateObject("Gauge").AddComponent<Image>());
        image.FillAmount = set;
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void A_gauge_filled_in_uneven_steps_reaches_exactly_1()
    {
        Image image = null!;
        _ = new Fixture((_, s) => image = s.CreateObject("Gauge").AddComponent<Image>());
        image.FillAmount = 0;
        // Adding 1/120 in floats gathers rounding error, so 120 steps may end a hair off 1. The
        // 121st step goes past the end, and the limit in the setter then gives exactly 1.
        for (var i = 0; i < 121; i++) image.FillAmount += 1f / 120f;
        Assert.True(image.FillAmount >= 1);
        Assert.Equal(1f, image.FillAmount);
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(-1f, 2f)]
    [InlineData(9f, 5f)]
    [InlineData(float.NaN, 2f)]
    public void A_slider_keeps_its_value_within_its_range(float set, float kept)
    {
        Slider slider = null!;
        _ = new Fixture((_, s) => slider = s.CreateObject("Slider").AddComponent<Slider>());
        slider.Max = 5;
        slider.Min = 2;
        slider.Value = set;
        Assert.Equal(kept, slider.Value);
    }

    [Fact]
    public void A_slider_moves_its_value_when_its_range_moves_past_it_and_reports_changes_only()
    {
        Slider slider = null!;
        _ = new Fixture((_, s) => slider = s.CreateObject("Slider").AddComponent<Slider>());
        var changes = new List<float>();
        slider.OnValueChanged.Add(() => changes.Add(slider.Value));
        slider.Value = 0.8f;
        // Setting the value it already has must not add a second 0.8 to the changes.
        slider.Value = 0.8f;
        slider.Max = 0.5f;
        // The lower end wins over the upper one: Max has just pulled the value down to 0.5, and a
        // Min of 0.7 now pushes both Max and the value up to 0.7.
        slider.Min = 0.7f;
        Assert.Equal((0.7f, 0.7f, 0.7f), (slider.Min, slider.Max, slider.Value));
        Assert.Equal([0.8f, 0.5f, 0.7f], changes);
    }

    [Fact]
    public void A_button_fires_its_calls_in_order_only_while_interactable_and_active()
    {
        Button button = null!;
        var f = new Fixture((_, s) => button = s.CreateObject("Button").AddComponent<Button>());
        var calls = new List<string>();
        button.OnPress.Add(() => calls.Add("first")).Add(() => calls.Add("second"));

        Assert.True(button.Press());
        button.Interactable = false;
        Assert.False(button.Press());
        button.Interactable = true;
        // The button stays interactable here, so the refusal comes from its inactive object alone.
        button.Object.SetActive(false);
        Assert.False(button.Press());
        Assert.Equal(["first", "second"], calls);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_failing_call_ends_the_firing_and_is_logged_not_thrown_at_the_presser()
    {
        Button button = null!;
        var f = new Fixture((_, s) => button = s.CreateObject("Next").AddComponent<Button>());
        var calls = new List<string>();
        button.OnPress.Add(() => calls.Add("first")).Add(() => throw new InvalidOperationException("no panel")).Add(() => calls.Add("third"));
        // Press still returns true, because the button did fire; the exception ends up in the
        // error log, with the button's object named.
        Assert.True(button.Press());
        Assert.Equal(["first"], calls);
        Assert.StartsWith("Button on 'Next' failed on press: InvalidOperationException: no panel", Assert.Single(f.Errors));
    }
}
