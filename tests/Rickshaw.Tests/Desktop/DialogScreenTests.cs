/*
 * Runs a small user interface without a window to test how open dialogs compete for the screen and
 * the keys. The constructor builds a scene with a button behind three hidden dialogs and then
 * wraps the engine in a headless host. Tests show dialogs with Open, send input with Press, and
 * read the front dialog from the host's layout and the presses from a counter for each button.
 * Both helpers run frames, because the layout and input are worked out during a frame.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Desktop;

/// <summary>Which of several open dialogs is in front, and what the keys reach, on a small screen
/// of three dialogs over a button with a shortcut.</summary>
public class DialogScreenTests
{
    private readonly Engine _engine = new();
    private readonly HeadlessHost _host;
    private readonly Dictionary<string, DialogScreen> _dialogs = new();
    private readonly Dictionary<string, int> _presses = new();

    public DialogScreenTests()
    {
        // The builder runs inside LoadNow below, so both dictionaries are filled before a test
        // starts.
        _engine.Scenes.Add(new SceneEntry("Ui", s =>
        {
            AddButton(s, null, "Behind", InputNames.Horn);
            foreach (var (name, rank, modal) in new[] { ("Low", 0, true), ("Beside", 0, false), ("High", 1, true) })
            {
                // The modeless one has no veil of its own: a dialog need not carry a widget itself.
                var holder = s.CreateObject(name);
                if (modal) holder.AddComponent<Panel>().Color = new Rgba(0, 0, 0, 120);
                var dialog = holder.AddComponent<DialogScreen>();
                dialog.Rank = rank;
                dialog.Modal = modal;
                dialog.CloseInput = InputNames.Pause;
                dialog.OnClose.Add(() => holder.SetActive(false));
                // The three dialogs' buttons share one shortcut, so the counters show which dialog
                // the key reached.
                AddButton(s, holder, name + "Ok", InputNames.Confirm);
                holder.SetActive(false);
                _dialogs[name] = dialog;
            }
        }));
        _engine.Scenes.LoadNow("Ui");
        _host = new HeadlessHost(_engine);
    }

    private void AddButton(Scene scene, SceneObject? parent, string name, string shortcut)
    {
        var button = scene.CreateObject(name, parent).AddComponent<Button>();
        button.Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        button.Shortcut = shortcut;
        _presses[name] = 0;
        button.OnPress.Add(() => _presses[name]++);
    }

    private void Open(params string[] names)
    {
        foreach (var name in names)
        {
            _dialogs[name].Object.SetActive(true);
            // A frame after each one makes the dialogs open one after the other, which the order
            // among equal ranks depends on.
            _host.RunFrames(1);
        }
    }

    private void Press(string input)
    {
        _host.Input.Hold(input);
        _host.RunFrames(1);
        _host.Input.Release(input);
        // The second frame lets the release take effect, so that the next Press of the same input
        // counts as a new one.
        _host.RunFrames(1);
    }

    private string? Front => _host.Step.Layout.Front?.Object.Name;

    [Theory]
    // opened in this order -> in front
    [InlineData("Low,Beside", "Beside")]
    [InlineData("Beside,Low", "Low")] // of equal ones, the last opened
    [InlineData("High,Low", "High")] // a higher one stays in front of a later one
    [InlineData("Low,High", "High")]
    public void The_front_dialog_is_the_highest_then_the_newest_and_alone_on_screen(string order, string front)
    {
        Open(order.Split(','));
        Assert.Equal(front, Front);
        var shown = _host.Step.Layout.Placed.Select(p => p.Widget.Object.Name).ToList();
        // Placed lists widgets, so the holders of Low and High appear through their Panel while
        // Beside shows only its button. The dialog that waits is missing altogether, but the
        // button behind stays.
        Assert.Equal(front == "Beside" ? ["Behind", "BesideOk"] : ["Behind", front, front + "Ok"], shown);

        Press(InputNames.Confirm);
        Assert.Equal(1, _presses[front + "Ok"]);
        Assert.Equal(0, _presses.Where(p => p.Key != front + "Ok").Sum(p => p.Value));
    }

    [Fact]
    public void Its_close_key_closes_only_the_front_one_and_the_one_that_waited_comes_back()
    {
        Open("Low", "High");
        Press(InputNames.Pause);
        Assert.False(_dialogs["High"].Object.ActiveSelf);
        Assert.True(_dialogs["Low"].Object.ActiveSelf);
        // Low has the same close key, yet one press closes only High.
        Assert.Equal("Low", Front);
    }

    [Fact]
    public void A_modal_front_keeps_the_keys_from_the_screen_and_the_game_and_a_modeless_one_does_not()
    {
        Open("Low");
        _host.Input.SetAxis(InputNames.Vertical, 1);
        Press(InputNames.Horn);
        Assert.Equal(0, _presses["Behind"]);
        Assert.Equal(0, _engine.Input.GetAxis(InputNames.Vertical));

        _dialogs["Low"].Object.SetActive(false);
        Open("Beside");
        Press(InputNames.Horn);
        Assert.Equal(1, _presses["Behind"]);
        // The axis was set once, while Low was open, and read 0 then. It is still held, so it
        // reads 1 as soon as no modal dialog is in front.
        Assert.Equal(1, _engine.Input.GetAxis(InputNames.Vertical));
    }
}
