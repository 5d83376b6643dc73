/*
 * Plays through gameplay runs and checks what reaches the audio side: looping sources by
 * IsPlaying, Pitch, Volume and Pan, one-shot clips by counting them in SilentAudio.OneShots. Each
 * test takes a fresh run of level 3 and acts on it through input, buttons, the pause calls or
 * direct changes to game state. It then runs frames before asserting, since the sound components
 * answer a change only as frames go by. One-shots pile up over a run, so a count is a total since
 * the level started.
 */
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The rickshaw's engine, tyres, knocks and horn as a player hears them through a level.</summary>
public class RickshawSoundTests
{
    /// <summary>
    /// The cast throws at once if the run's engine has any audio but the silent one. The
    /// null-forgiving mark checks nothing: a player without RickshawSounds would fail only where a
    /// test first uses it.
    /// </summary>
    private static (GamePlayRun Run, RickshawSounds Sounds, SilentAudio Audio) Level3()
    {
        var run = GamePlayRun.Start(level: 3);
        return (run, run.Gm.Player.GetComponent<RickshawSounds>()!, (SilentAudio)run.Engine.Audio);
    }

    /// <summary>
    /// Tests compare running totals: 1 after a first honk, still 1 after a honk during pause, 2
    /// after the next one that sounds.
    /// </summary>
    private static int Played(SilentAudio audio, AudioClip? clip) => audio.OneShots.Count(s => s.Clip == clip);

    /// <summary>
    /// One whole press and release. The horn stays down for three frames yet must add a single
    /// clip, and the frame after the release lets the game see the horn up, so that the next call
    /// is a new press.
    /// </summary>
    private static void Honk(GamePlayRun run)
    {
        run.Host.Input.Hold(InputNames.Horn);
        run.Host.RunFrames(3);
        run.Host.Input.Release(InputNames.Horn);
        run.Host.RunFrames(1);
    }

    [Fact]
    public void The_engine_revs_up_through_its_gears_on_the_throttle_and_falls_back_on_the_overrun()
    {
        var (run, sounds, _) = Level3();
        run.Press("StartEngineButton");
        run.Host.RunSeconds(1);
        var engine = sounds.EngineSound;
        Assert.Equal(RickshawSounds.IdleRevs, engine.Pitch);
        var idleVolume = engine.Volume;

        // Full throttle down the street: the revs climb in each gear and drop at each change.
        run.Host.Input.SetAxis(InputNames.Vertical, 1);
        var revs = new List<(float Revs, int Gear)>();
        // 420 frames, seven seconds at 60 a second, sampled one by one so that a gear change can
        // be pinned to its frame.
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            run.Host.RunFrames(1);
            revs.Add((engine.Pitch, sounds.Gear));
        }
        Assert.True(engine.Volume > idleVolume + 0.2f, $"engine at {engine.Volume} under load, {idleVolume} idling");
        Assert.True(revs.Max(r => r.Revs) >= 2 * RickshawSounds.IdleRevs, $"the revs rose to {revs.Max(r => r.Revs)} only");
        // Gears count from 0, so Gear 1 is second gear. FindIndex gives -1 if it never came and 0
        // if the run began in it; requiring more than 0 also makes revs[change - 1] valid below.
        var change = revs.FindIndex(r => r.Gear == 1);
        Assert.True(change > 0, "no change up to second gear");
        // Sets the last frame of first gear against the lowest pitch in the next 30 frames, half a
        // second, as the drop may take a few frames. From 1.9 down to 1.4, for example, is 0.5 and
        // passes.
        Assert.True(revs[change - 1].Revs - revs.Skip(change).Take(30).Min(r => r.Revs) > 0.3f, "the change up is not heard in the revs");
        Assert.Contains(revs, r => r.Gear == 2);

        // Off the throttle the revs fall away while the rickshaw still rolls.
        var flatOut = engine.Pitch;
        run.Host.Input.SetAxis(InputNames.Vertical, 0);
        run.Host.RunSeconds(0.5);
        Assert.True(engine.Pitch < flatOut - 0.2f, $"revs {engine.Pitch} half a second off the throttle from {flatOut}");
        Assert.True(engine.Volume < idleVolume + 0.25f);
    }

    [Fact]
    public void The_engine_catches_on_a_start_and_dies_on_a_stop_once_each_and_a_pause_only_hushes_it()
    {
        var (run, sounds, audio) = Level3();
        run.Host.RunSeconds(0.5);
        Assert.False(sounds.EngineSound.IsPlaying);
        Assert.Equal(0, Played(audio, sounds.StartClip));

        run.Press("StartEngineButton");
        run.Host.RunSeconds(0.5);
        Assert.True(sounds.EngineSound.IsPlaying);
        run.Ui.GamePause();
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        run.Ui.Resume();
        run.Host.RunFrames(2);
        Assert.True(sounds.EngineSound.IsPlaying);
        // The pair is (starts, stops). The loop has stopped and come back by now, but the pause
        // must not have played the stop clip, nor the resume a second start clip.
        Assert.Equal((1, 0), (Played(audio, sounds.StartClip), Played(audio, sounds.StopClip)));

        // An empty tank is what kills the engine here, and unlike the pause it must sound the stop
        // clip.
        run.Gm.imgPetrol.FillAmount = 0;
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        Assert.Equal((1, 1), (Played(audio, sounds.StartClip), Played(audio, sounds.StopClip)));
    }

    [Fact]
    public void Hard_braking_at_speed_squeals_and_a_knock_thuds()
    {
        var (run, sounds, audio) = Level3();
        run.Press("StartEngineButton");
        run.Host.Input.SetAxis(InputNames.Vertical, 1);
        run.Host.RunSeconds(3);
        Assert.False(sounds.SquealSound.IsPlaying);
        run.Host.Input.SetAxis(InputNames.Vertical, -1);
        run.Host.RunSeconds(0.3);
        Assert.True(sounds.SquealSound.IsPlaying);
        // The axis is still at -1, so the squeal has to end by itself once the speed is gone, not
        // because the brake was let go.
        run.Host.RunSeconds(4);
        Assert.False(sounds.SquealSound.IsPlaying);
        run.Host.Input.SetAxis(InputNames.Vertical, 0);

        // Thrown into the nearest car.
        Assert.Equal(0, Played(audio, sounds.KnockClip));
        var rickshaw = run.Gm.Player;
        var car = run.Scene.FindComponent<TrafficControl>()!.Cars.MinBy(c => Vector3.Distance(c.Object.Position, rickshaw.Position))!.Object;
        // Set 6 m behind the car on the same heading and slightly raised. At 15 m/s, 20 frames
        // cover about 5 m, and the lengths of the two bodies close the rest of the gap between
        // their centres.
        rickshaw.SetPositionAndRotation(car.Position - car.Forward * 6 + Vector3.UnitY * 0.3f, car.Rotation);
        rickshaw.GetComponent<RigidBody>()!.Velocity = car.Forward * 15;
        run.Host.RunFrames(20);
        // At least one, as a single crash may bring several contacts.
        Assert.True(Played(audio, sounds.KnockClip) >= 1);
    }

    [Fact]
    public void Pause_silences_the_engine_and_the_horn_and_resume_brings_them_back()
    {
        var (run, sounds, audio) = Level3();
        run.Press("StartEngineButton");
        Honk(run);
        Assert.Equal(1, Played(audio, sounds.HornClip));

        run.Ui.GamePause();
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        // Frames still run during the pause, so the press does reach the game; the total staying
        // at 1 shows that it was ignored.
        Honk(run);
        Assert.Equal(1, Played(audio, sounds.HornClip));

        run.Ui.Resume();
        run.Host.RunFrames(2);
        Assert.True(sounds.EngineSound.IsPlaying);
        Honk(run);
        Assert.Equal(2, Played(audio, sounds.HornClip));
    }

    [Fact]
    public void Once_the_level_has_its_result_the_rickshaw_is_quiet()
    {
        var (run, sounds, audio) = Level3();
        run.Press("StartEngineButton");
        run.Host.RunFrames(2);
        // Ends the level's clocks directly, without playing on to a win or a loss. The engine loop
        // must stop and the horn stay dead from then on.
        run.Gm.StopLevelClocks();
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        Honk(run);
        Assert.Equal(0, Played(audio, sounds.HornClip));
    }

    [Fact]
    public void The_traffic_nearest_the_rickshaw_is_heard_from_its_side()
    {
        var (run, _, _) = Level3();
        var traffic = run.Gm.Player.GetComponent<TrafficSounds>()!;
        var rickshaw = run.Gm.Player;
        var car = run.Scene.FindComponent<TrafficControl>()!.Cars[0];
        // The rickshaw stood a few metres beside the car, the car on its right, then on its left.
        foreach (var side in new[] { 1f, -1f })
        {
            // With side 1 the rickshaw stands 5 m to the car's left, facing the same way, so the
            // car is on its right and the pan should be near +1. With side -1 both signs flip, and
            // Pan * side is positive in either case.
            rickshaw.SetPositionAndRotation(car.Position - side * 5 * car.Object.Right, car.Object.Rotation);
            run.Host.RunFrames(2);
            var nearest = traffic.Voices[0];
            Assert.True(nearest.IsPlaying);
            Assert.True(nearest.Pan * side > 0.8f, $"a car on the {(side > 0 ? "right" : "left")} heard at pan {nearest.Pan}");
            Assert.True(nearest.Volume > 0.5f);
        }
        run.Ui.GamePause();
        run.Host.RunFrames(2);
        Assert.DoesNotContain(traffic.Voices, v => v.IsPlaying);
    }
}
