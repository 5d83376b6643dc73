using System.Collections;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// The HUD controller of the gameplay scene: shows the complete, fail, pause and next-passenger
/// panels, pauses and resumes the level, and keeps a completed level's reward, unlock and best time.
/// Like the level controller it starts before the phone calls, whose start speeds up the clock it sets.
/// </summary>
[RunsBefore(typeof(CutScene1), typeof(CutScene2), typeof(CutScene3), typeof(CutScene4), typeof(CutScene5), typeof(CutScene6), typeof(CutScene7))]
public sealed class Ui_Handler : Component
{
    public static Ui_Handler? instance { get => Shared<Ui_Handler>.Value; set => Shared<Ui_Handler>.Value = value; }

    public static int GlobalScripts;

    /// <summary>Coins paid for a completed level.</summary>
    public const int LevelReward = 500;

    public Image ParkingImage = null!;
    public TextLabel Timer = null!;
    public SceneObject Complete_Pannel = null!;
    public SceneObject Fail_Pannel = null!;
    public SceneObject NextPannel = null!;
    public SceneObject Pause_Pannel = null!;
    public SceneObject banner = null!;
    public SceneObject FaidInPannel = null!;
    /// <summary>The summary a free-ride shift ends on: fares, coins earned, distance, best shift.</summary>
    public SceneObject Shift_Pannel = null!;
    public bool buyactive;
    public int Levelcount;

    private bool _resultShown;
    private bool _movedOn;
    private float _resumeScale = 1;

    /// <summary>The player has left the completed level's panel (its result was kept when it appeared).</summary>
    public bool MovedOn => _movedOn;

    /// <summary>Registers before any component starts, so every HUD element is reachable from the first frame.</summary>
    protected override void OnLoad() => instance = this;

    protected override void OnStart()
    {
        Engine.Log.Info($"Level Count {Levelcount}");
        Engine.Log.Info($"Level Lock {Engine.Store.GetInt(ProgressKeys.LevelLock)}");
        Time.TimeScale = 1;
    }

    /// <summary>The passenger is delivered. A level has one result: once failed, it cannot complete.</summary>
    public void Completed()
    {
        if (!TakeResult()) return;
        var gm = GameManager.instance!;
        KeepResult(gm);
        gm.GameplaySound.SetActive(false);
        LevelSounds.Play(Cue.Completed);
        Complete_Pannel.SetActive(true);
        gm.TimeCount = false;
    }

    /// <summary>The timer or the fuel ran out. A level has one result: once completed, it cannot fail.</summary>
    public void GameFail()
    {
        if (!TakeResult()) return;
        var gm = GameManager.instance!;
        gm.GameplaySound.SetActive(false);
        // A shift is not lost when it runs out: it is over, and says how it went.
        var shiftOver = gm.ModeCount == GameManager.FreeRideMode;
        (shiftOver ? Shift_Pannel : Fail_Pannel).SetActive(true);
        LevelSounds.Play(shiftOver ? Cue.Completed : Cue.Failed);
        gm.TimeCount = false;
    }

    /// <summary>The most whole seconds a story level has had left when completed; 0 until it has been.</summary>
    public static int BestTimeLeft(Platform.Storage.ProgressStore store, int level) => store.GetInt(ProgressKeys.BestTimeLeft(level));

    /// <summary>
    /// A story level's result, kept the moment it is completed and in one write: the reward, the
    /// next level's lock, the next level as the one to play, and the best time. Kept any later (on
    /// the panel's buttons) it was lost to a quit or a closed window on the panel; written in
    /// several saves, a crash between them would leave the level paid but not unlocked.
    /// </summary>
    private void KeepResult(GameManager gm)
    {
        if (gm.ModeCount != 0) return;
        var store = Engine.Store;
        var completed = gm.PlayedLevel;
        var next = completed + 1 > ProgressKeys.LastLevel ? 0 : completed + 1;
        // The timer stood still from the drop's acceptance, so what it holds is the time the
        // player left; rounded as the time label shows it.
        var left = (int)MathF.Round(MathF.Max(gm.TimeLeft, 0), MidpointRounding.AwayFromZero);
        // A replay of an earlier level opens nothing new, and a slower one keeps the old best.
        Span<(string, int)> result =
        [
            (ProgressKeys.Coins, CoinBalance.Add(store.GetInt(ProgressKeys.Coins), LevelReward)),
            (ProgressKeys.LevelLock, Math.Max(store.GetInt(ProgressKeys.LevelLock), completed + 1)),
            (ProgressKeys.CurrentLevel, next),
            (ProgressKeys.BestTimeLeft(completed), left),
        ];
        store.SetInts(left > BestTimeLeft(store, completed) ? result : result[..^1]);
    }

    // The first result wins; it also stops the clocks so the fuel cannot drain behind the panel.
    private bool TakeResult()
    {
        if (_resultShown) return false;
        _resultShown = true;
        GameManager.instance!.StopLevelClocks();
        return true;
    }

    /// <summary>Pauses the level: everything on game time (fuel, vehicles, traffic, sequences) stands still.</summary>
    public void GamePause()
    {
        // A click on the very frame the level appears comes before the level controller starts.
        if (GameManager.instance is not { } gm) return;
        // The music carries on under the pause panel, held down, and comes back up on resume.
        DuckMusic(gm, true);
        Pause_Pannel.SetActive(true);
        gm.TimeCount = false;
        banner.SetActive(false);
        // A phone call plays on a faster clock; resuming in the middle of one goes back to it.
        if (Time.TimeScale > 0) _resumeScale = Time.TimeScale;
        Time.TimeScale = 0;
    }

    public void Resume()
    {
        Pause_Pannel.SetActive(false);
        Time.TimeScale = _resumeScale;
        _resumeScale = 1;
        // A level that already has its result keeps its clocks stopped, and the level timer does
        // not run through level 0's intro, paused there or not.
        var gm = GameManager.instance!;
        gm.TimeCount = gm.PlayBegun && !gm.ClocksStopped;
        DuckMusic(gm, false);
    }

    private static void DuckMusic(GameManager gm, bool ducked)
    {
        if (gm.GameplaySound.GetComponent<AudioSource>() is { } music) music.Ducked = ducked;
        if (gm.IntroMusic is { } intro) intro.Ducked = ducked;
    }

    public void NextPassangerPannel()
    {
        NextPannel.SetActive(true);
        Time.TimeScale = 0;
    }

    /// <summary>Moving on from the completed level, whose result is kept already: the saved level
    /// is the next one.</summary>
    public void Next()
    {
        _movedOn = true;
        Time.TimeScale = 1;
    }

    /// <summary>Playing the completed level again: it keeps what it earned (the reward and the next
    /// level's lock), and the saved level goes back to the one just played.</summary>
    public void ReplayCompleted()
    {
        if (_movedOn) return;
        _movedOn = true;
        if (GameManager.instance is { ModeCount: 0 } gm) Engine.Store.SetInt(ProgressKeys.CurrentLevel, gm.PlayedLevel);
    }

    public void faidin() => FaidInPannel.SetActive(true);

    public IEnumerator fadeout()
    {
        yield return Wait.Seconds(2);
        FaidInPannel.SetActive(false);
    }

    public void Decline() => StartSequence(RepeatPannel());

    private static IEnumerator RepeatPannel()
    {
        yield return Wait.Seconds(10);
    }

    // Entry points the scene's controls may call; they have nothing to do in this game.
    public void Calling() { }
    public void Accept() { }
    public void Instruction() { }
    public void GameRestart() { }
    public void MainMenu() { }
}
