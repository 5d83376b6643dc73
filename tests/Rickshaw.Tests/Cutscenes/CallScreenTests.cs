/*
 * Checks two screen effects of the cutscenes, each in a small scene of its own: the second camera
 * view, which depends on two conditions together, and the fade to black, which must keep real time
 * while the game runs faster.
 */
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Cutscenes;

public class CallScreenTests
{
    [Fact]
    public void The_second_view_shows_only_while_the_rig_is_set_to_two_cameras_and_its_first_camera_is_on()
    {
        cameraCutscene? switcher = null;
        SceneObject? first = null, second = null;
        var f = new Fixture((_, scene) =>
        {
            var rig = scene.CreateObject("Rig");
            switcher = rig.AddComponent<cameraCutscene>();
            switcher.anim = rig.AddComponent<Animator>();
            first = scene.CreateObject("First");
            second = scene.CreateObject("Second");
            var two = rig.AddComponent<TwoCameraRig>();
            (two.First, two.Second) = (first, second);
        });
        // The rows run in one scene one after another, so the view is switched on twice and off
        // twice, once by the first camera and once by the rig's setting.
        var cases = new (bool Two, bool FirstOn, bool Shown)[]
        {
            (false, true, false), (true, true, true), (true, false, false), (true, true, true), (false, true, false),
        };
        foreach (var (two, firstOn, shown) in cases)
        {
            switcher!.Boolvalue(two);
            first!.SetActive(firstOn);
            // The rig's setting and the camera's state take effect on the view in the next frame.
            f.Host.RunFrames(1);
            Assert.Equal(shown, second!.ActiveSelf);
        }
    }

    [Fact]
    public void The_fade_darkens_over_its_real_seconds_whatever_the_speed_and_starts_clear_each_time_it_shows()
    {
        Panel? panel = null;
        var f = new Fixture((_, scene) =>
        {
            panel = scene.CreateObject("Fade").AddComponent<Panel>();
            panel.Color = Rgba.Black;
            panel.Object.AddComponent<FadeIn>().Seconds = 0.5f;
            panel.Object.SetActive(false);
        }, 0.05f);
        f.Engine.Time.TimeScale = 2;
        for (var showing = 0; showing < 2; showing++)
        {
            panel!.Object.SetActive(true);
            // Checked before any frame runs: showing the panel must clear it at once, also the
            // second time, when the last showing left it at 255.
            Assert.Equal(0, panel.Color.A);
            f.Host.RunFrames(5);
            // Five frames are 0.25 s of the 0.5 s, so alpha should be near 127. Counted in game
            // time at double speed the fade would already be complete here.
            Assert.InRange(panel.Color.A, 100, 155);
            // Eleven frames make 0.55 s, past the end, where alpha must stay at 255.
            f.Host.RunFrames(6);
            Assert.Equal(255, panel.Color.A);
            panel.Object.SetActive(false);
        }
    }
}
