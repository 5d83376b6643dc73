/*
 * Checks when the rickshaw's engine and horn may be heard: after the engine start, during a pause,
 * on an empty tank and once the level is over. Level3 starts a run and hands out its sound
 * component with the silent mixer, whose list of one-shots stands for what was played. Honk works
 * the horn through the input, and Honks counts the results.
 */
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The rickshaw's engine and horn as a player hears them through a level.</summary>
public class RickshawSoundTests
{
    private static (GamePlayRun Run, RickshawSounds Sounds, SilentAudio Audio) Level3()
    {
        var run = GamePlayRun.Start(level: 3);
        return (run, run.Gm.Player.GetComponent<RickshawSounds>()!, (SilentAudio)run.Engine.Audio);
    }

    /// <summary>
    /// The count runs up over the whole test, so a silent horn shows as an unchanged number.
    /// Matching source and clip keeps other one-shots out.
    /// </summary>
    private static int Honks(RickshawSounds sounds, SilentAudio audio) =>
        audio.OneShots.Count(s => s.Source == sounds.HornSound && s.Clip == sounds.HornClip);

    private static void Honk(GamePlayRun run)
    {
        // Held for three frames yet expected to sound once per press. The release gets a frame of
        // its own, so the next call is seen as a new press.
        run.Host.Input.Hold(InputNames.Horn);
        run.Host.RunFrames(3);
        run.Host.Input.Release(InputNames.Horn);
        run.Host.RunFrames(1);
    }

    [Fact]
    public void The_engine_runs_from_its_start_louder_with_speed_and_stops_on_an_empty_tank()
    {
        var (run, sounds, _) = Level3();
        run.Host.RunSeconds(0.5);
        Assert.False(sounds.EngineSound.IsPlaying);

        run.Press("StartEngineButton");
        run.Host.RunSeconds(0.5);
        Assert.True(sounds.EngineSound.IsPlaying);
        // Taken before the throttle is touched, as the base that the driving volume must beat by
        // more than 0.2.
        var idle = sounds.EngineSound.Volume;
        run.Host.Input.SetAxis(InputNames.Vertical, 1);
        run.Host.RunSeconds(3);
        Assert.True(sounds.EngineSound.Volume > idle + 0.2f, $"engine at {sounds.EngineSound.Volume} driving, {idle} idling");

        // Emptying the gauge directly spares driving until the fuel is gone.
        run.Gm.imgPetrol.FillAmount = 0;
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
    }

    [Fact]
    public void Pause_silences_the_engine_and_the_horn_and_resume_brings_them_back()
    {
        var (run, sounds, audio) = Level3();
        run.Press("StartEngineButton");
        Honk(run);
        Assert.Equal(1, Honks(sounds, audio));

        run.Ui.GamePause();
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        Honk(run);
        Assert.Equal(1, Honks(sounds, audio));

        run.Ui.Resume();
        run.Host.RunFrames(2);
        Assert.True(sounds.EngineSound.IsPlaying);
        Honk(run);
        Assert.Equal(2, Honks(sounds, audio));
    }

    [Fact]
    public void Once_the_level_has_its_result_the_rickshaw_is_quiet()
    {
        var (run, sounds, audio) = Level3();
        run.Press("StartEngineButton");
        run.Host.RunFrames(2);
        // Stopping the clocks alone must silence both sounds, with no panel shown. No horn was
        // pressed before, so the expected count is 0.
        run.Gm.StopLevelClocks();
        run.Host.RunFrames(2);
        Assert.False(sounds.EngineSound.IsPlaying);
        Honk(run);
        Assert.Equal(0, Honks(sounds, audio));
    }
}
