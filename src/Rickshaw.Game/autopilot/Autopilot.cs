using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// Plays the game as a player would: in a menu it presses the button Enter would press; in a
/// level it answers level 0's call, starts the engine, drives along the roads to where the
/// navigation arrow points, parks in the bay, and presses next on the complete panel (or tries
/// again on the fail panel when nothing ends the run there). It presses only the scene's own
/// buttons; the driving is <see cref="AutopilotDriver"/>'s.
/// </summary>
public sealed class Autopilot : Component
{
    public AutoplayRun Run = null!;

    // A player looks at a panel a moment before pressing.
    private const float PressDelay = 1f;
    private readonly List<Button> _buttons = new();
    private float _panelSeen;
    private SceneObject? _panel;
    private AutopilotDriver _driver = null!;

    protected override void OnStart() =>
        _driver = new AutopilotDriver(Scene.FindComponent<RoadNetwork>()?.Roads, Scene.FindComponent<TrafficControl>(), Scene.FindComponent<RouteGuide>());

    protected override void EachFrame()
    {
        var input = Run.Input;
        input.Release();
        if (GameManager.instance is not { } gm || Ui_Handler.instance is not { } ui)
        {
            PressWhenSeen(ConfirmButton(), null);
            return;
        }

        if (ui.Complete_Pannel.ActiveInScene)
        {
            if (!ui.MovedOn) PressWhenSeen(ui.Complete_Pannel, null);
            return;
        }
        if (ui.Fail_Pannel.ActiveInScene)
        {
            if (Run.QuitAfterLevels is null) PressWhenSeen(ui.Fail_Pannel, null);
            return;
        }
        if (ui.Shift_Pannel.ActiveInScene)
        {
            if (Run.QuitAfterLevels is null) PressWhenSeen(ui.Shift_Pannel, null);
            return;
        }
        if (gm.call.ActiveInScene)
        {
            PressWhenSeen(gm.call, null);
            return;
        }
        if (gm.StartButton.ActiveInScene && !gm.StartEngine)
        {
            PressWhenSeen(gm.StartButton, null);
            return;
        }
        _panel = null;
        _driver.Drive(gm, input, Time.DeltaTime);
    }

    /// <summary>Presses the first button of <paramref name="panel"/> (or <paramref name="button"/>)
    /// once the panel has been on screen for a moment.</summary>
    private void PressWhenSeen(SceneObject? panel, Button? button)
    {
        if (panel is null)
        {
            _panel = null;
            return;
        }
        if (_panel != panel)
        {
            _panel = panel;
            _panelSeen = 0;
        }
        _panelSeen += Time.RealDeltaTime;
        if (_panelSeen < PressDelay) return;
        button ??= FirstButton(panel);
        if (button?.Press() == true) _panelSeen = 0;
    }

    private Button? FirstButton(SceneObject panel)
    {
        _buttons.Clear();
        panel.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
            if (b.Interactable && b.IsActive) return b;
        return null;
    }

    /// <summary>The button Enter presses in a menu: the active one whose shortcut is "Confirm".</summary>
    private SceneObject? ConfirmButton()
    {
        foreach (var c in Scene.Components)
            if (c is Button { Shortcut: Platform.Input.InputNames.Confirm, Interactable: true, IsActive: true } b) return b.Object;
        return null;
    }
}
