/*
 * Plays the gameplay scene against a silent audio backend that records its one-shots, so a test
 * can compare the clip names the level played with an expected list, order and repeats included.
 * The refuelling pump is not read from that list but from its own source's playing flag.
 */
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The level's moments each heard once, where they happen.</summary>
public class LevelSoundTests
{
    /// <summary>
    /// Keeps just the one-shots sent through the level's own source, in the order recorded, so a
    /// sound from another source cannot upset the expected list.
    /// </summary>
    private static List<string> Cues(GamePlayRun run)
    {
        var source = LevelSounds.instance!.Source;
        return ((SilentAudio)run.Engine.Audio).OneShots.Where(s => s.Source == source).Select(s => s.Clip.Name).ToList();
    }

    [Fact]
    public void A_delivered_level_chimes_at_both_bays_thunks_at_the_seat_pays_coins_and_ends_on_the_fanfare()
    {
        var run = GamePlayRun.Start(3, frameSeconds: 1f / 30f);
        new AutoplayRun { Drive = true }.Attach(run.Engine);
        run.Host.RunUntil(() => run.Ui.Complete_Pannel.ActiveSelf, limitSeconds: 400, "the level delivered");
        Assert.Equal(["chime", "thunk", "chime", "thunk", "coins", "win"], Cues(run));
    }

    [Fact]
    public void The_clock_ticks_through_its_last_ten_seconds_once_a_second_and_fails_on_the_sting()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Press("StartEngineButton");
        var level = run.Gm._levelHandler[3];
        // Three seconds from 14.5 leave 11.5, still before the count begins; four more leave 7.5,
        // so the pause below falls inside the count, between two ticks.
        level.Timer = 14.5f;
        run.Host.RunSeconds(3);
        Assert.Equal([], Cues(run));
        // A pause in the middle of the count neither ticks nor loses a tick.
        run.Host.RunSeconds(4);
        run.Ui.GamePause();
        run.Host.RunFrames(180);
        run.Ui.Resume();
        run.Host.RunSeconds(10);

        Assert.Equal([.. Enumerable.Repeat("tick", LevelSounds.TickSeconds), "fail"], Cues(run));
    }

    [Fact]
    public void The_pump_is_heard_while_the_tank_fills()
    {
        var run = GamePlayRun.Start(level: 3);
        var pump = LevelSounds.instance!.RefuelSound;
        run.Host.RunFrames(2);
        Assert.False(pump.IsPlaying);
        run.Gm.ImagePetrolPannelFiller.FillAmount = 0.3f;
        run.Host.RunFrames(2);
        Assert.True(pump.IsPlaying);
        run.Gm.ImagePetrolPannelFiller.FillAmount = 0;
        run.Host.RunFrames(2);
        Assert.False(pump.IsPlaying);
    }
}
