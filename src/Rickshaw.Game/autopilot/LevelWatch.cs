using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// Watches the level of a gameplay scene for a run with a level quota: counts next pressed on a
/// complete panel and ends the program at the quota, or ends it at once when the level fails.
/// Whoever presses (the autopilot or a player) does not matter.
/// </summary>
public sealed class LevelWatch : Component
{
    public AutoplayRun Run = null!;

    private float _timer = float.NaN;
    private float _timeLeft;
    private bool _done;

    protected override void AfterEachFrame()
    {
        if (_done || GameManager.instance is not { } gm || Ui_Handler.instance is not { } ui) return;
        var record = gm._levelHandler[gm.LevelCount];
        // The level's full time, before its first tick.
        if (float.IsNaN(_timer)) _timer = record.Timer;
        if (ui.Complete_Pannel.ActiveSelf && _timeLeft == 0) _timeLeft = record.Timer;
        if (ui.MovedOn)
        {
            _done = true;
            Run.Results.Add(new LevelResult(gm.LevelCount, true, _timer, _timeLeft));
            Run.LevelsCompleted++;
            if (Run.LevelsCompleted >= Run.QuitAfterLevels) Engine.Services.Quit();
        }
        else if (ui.Fail_Pannel.ActiveSelf)
        {
            _done = true;
            Run.Results.Add(new LevelResult(gm.LevelCount, false, _timer, 0));
            Run.Fail(Engine, $"level {gm.LevelCount} failed: {FailReason.Of(gm)}");
        }
    }
}
