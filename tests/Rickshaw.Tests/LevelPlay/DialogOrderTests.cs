using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>Two of the level's panels up at once, through the real scene: only the one in front is
/// laid out (so drawn), it is drawn last, and Enter reaches it and nothing behind it.</summary>
public class DialogOrderTests
{
    /// <summary>Opens one panel, then another over it; <see cref="Front"/> must be the only one on
    /// screen, <see cref="Behind"/> out of it; after Enter, <see cref="EnterDid"/> holds and
    /// <see cref="Back"/> (the one that waited) is on screen again, if it waited.</summary>
    private sealed record Pair(int Level, Action<GamePlayRun> First, Action<GamePlayRun> Second, string Front, string Behind,
        Func<GamePlayRun, bool> EnterDid, string? Back);

    private static void PressKey(GamePlayRun run, string input)
    {
        run.Host.Input.Hold(input);
        run.Host.RunFrames(1);
        run.Host.Input.Release(input);
        run.Host.RunFrames(1);
    }

    private static void Help(GamePlayRun run)
    {
        PressKey(run, InputNames.Help);
        run.Host.RunSeconds(1.1); // the help shows after a second
        Assert.True(run.Gm.DescriptionPannel.ActiveSelf, "the help did not open");
    }

    // Level 0's opening, up to its phone ringing with the answer button on show.
    private static void Ring(GamePlayRun run) =>
        run.Host.RunUntil(() => run.Widget("AnswerButton").ActiveInScene, 60, "the ring");

    private static void TimeUp(GamePlayRun run)
    {
        run.Gm._levelHandler[run.Gm.PlayedLevel].Timer = 0.01f;
        run.Host.RunFrames(2);
    }

    private static readonly Dictionary<string, Pair> Pairs = new()
    {
        // Level 0's phone rings, then the level is paused: the call waits for the resume.
        ["call, then pause"] = new(0, Ring, r => r.Ui.GamePause(), "PausePanel", "IncomingCall",
            r => !r.Ui.Pause_Pannel.ActiveSelf && r.Gm.call.ActiveSelf, "IncomingCall"),
        ["help, then pause"] = new(3, Help, r => PressKey(r, InputNames.Pause), "PausePanel", "DescriptionPanel",
            r => !r.Ui.Pause_Pannel.ActiveSelf, "DescriptionPanel"),
        // The level is lost: the help has nothing more to say.
        ["help, then time up"] = new(3, Help, TimeUp, "FailPanel", "DescriptionPanel",
            r => r.Scene.FramesRun <= 2, null), // TRY AGAIN: a fresh level

        ["refuelling, then pause"] = new(3, r => r.Gm.FadingPannelPetrol(), r => PressKey(r, InputNames.Pause), "PausePanel",
            "RefuelOverlay", r => !r.Ui.Pause_Pannel.ActiveSelf, "RefuelOverlay"),
        ["low fuel, then delivered"] = new(3, r => r.Gm.PetrolEnded.Object.SetActive(true), r => r.Ui.Completed(), "CompletePanel",
            "LowFuel", r => r.Engine.Store.GetInt(ProgressKeys.CurrentLevel) == 4, null), // NEXT
    };

    public static TheoryData<string> PairNames => new(Pairs.Keys);

    private static bool Placed(GamePlayRun run, string name)
    {
        foreach (var p in run.Host.Step.Layout.Placed)
            if (p.Widget.Object.Name == name) return true;
        return false;
    }

    private static bool Under(SceneObject o, string name)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.Name == name) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(PairNames))]
    public void Only_the_panel_in_front_is_drawn_and_takes_Enter(string name)
    {
        var pair = Pairs[name];
        var run = GamePlayRun.Start(pair.Level);
        run.Host.RunSeconds(1);
        pair.First(run);
        run.Host.RunFrames(1);
        Assert.True(Placed(run, pair.Behind), $"{pair.Behind} is not on screen to begin with");
        pair.Second(run);
        run.Host.RunFrames(1);

        Assert.True(Placed(run, pair.Front), $"{pair.Front} is not on screen");
        Assert.False(Placed(run, pair.Behind), $"{pair.Behind} shows beside {pair.Front}");
        var placed = run.Host.Step.Layout.Placed;
        Assert.True(Under(placed[placed.Count - 1].Widget.Object, pair.Front), $"{pair.Front} is not drawn last");

        PressKey(run, InputNames.Confirm);
        Assert.True(pair.EnterDid(run), $"Enter did not reach {pair.Front}");
        if (pair.Back is null) return;
        Assert.True(Placed(run, pair.Back), $"{pair.Back} did not come back once {pair.Front} closed");
    }

    [Fact]
    public void The_call_that_waited_behind_the_pause_panel_is_silent_meanwhile_and_answered_by_the_next_Enter()
    {
        var run = GamePlayRun.Start(0);
        Ring(run);
        var ring = run.Scene.FindComponent<Rickshaw.Game.Cutscenes.CutScene1>()!.audiosource;
        Assert.True(ring.IsPlaying, "the phone does not ring");
        run.Ui.GamePause();
        run.Host.RunFrames(1);
        Assert.False(ring.IsPlaying, "the phone rings on behind the pause panel");
        PressKey(run, InputNames.Confirm);
        Assert.True(run.Gm.call.ActiveSelf, "the Enter that resumed also answered the call");
        Assert.True(ring.IsPlaying, "back in front, the phone does not ring again");
        PressKey(run, InputNames.Confirm);
        Assert.False(run.Gm.call.ActiveSelf, "the call in front did not take Enter");
    }

    [Fact]
    public void Help_kept_out_of_sight_by_the_refuel_overlay_keeps_its_time_for_when_it_shows_again()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Host.RunSeconds(14); // past the set-up's own description
        Help(run);
        run.Gm.FadingPannelPetrol();
        run.Host.RunSeconds(15);
        Assert.True(run.Gm.DescriptionPannel.ActiveSelf, "the help used its time up unseen behind the refuel overlay");
        run.Gm.BlankPannel.Object.SetActive(false);
        run.Host.RunSeconds(2);
        Assert.True(Placed(run, "DescriptionPanel"), "the help did not come back once the overlay went");
        run.Host.RunSeconds(11);
        Assert.False(run.Gm.DescriptionPannel.ActiveSelf, "the help stayed up past its time");
    }

    [Fact]
    public void Behind_a_result_panel_the_throttle_does_not_drive_and_behind_refuelling_it_does()
    {
        float Driven(Action<GamePlayRun> open)
        {
            var run = GamePlayRun.Start(level: 3);
            run.Host.RunSeconds(1);
            open(run);
            run.Host.RunFrames(1);
            var from = run.Gm.Player.Position;
            run.Host.Input.SetAxis(InputNames.Vertical, 1);
            run.Host.RunSeconds(2);
            return Vector3.Distance(from, run.Gm.Player.Position);
        }
        Assert.True(Driven(r => r.Ui.Completed()) < 0.2f, "the rickshaw drove off behind the complete panel");
        Assert.True(Driven(r => r.Ui.GameFail()) < 0.2f, "the rickshaw drove off behind the fail panel");
        // Only the pump holds the rickshaw while it fills; the overlay takes no keys.
        Assert.True(Driven(r => r.Gm.FadingPannelPetrol()) > 2f, "the refuel overlay held the keys");
    }
}
