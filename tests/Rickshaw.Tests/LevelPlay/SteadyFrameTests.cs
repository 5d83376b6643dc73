using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>
/// A frame the player sits through over and over makes no garbage: the frame step every host runs
/// (the engine's frame, the layout, the pointer), poses and cameras included. Garbage made
/// every frame ends as collector pauses, which a player sees as hitches. Only a moment of the
/// story (a panel shown, a scripted step begun) may allocate, in the frame it happens in.
/// </summary>
public class SteadyFrameTests
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1000;

    // One frame in a thousand may allocate: a full test run on a busy machine once showed a
    // single 176-byte frame on the pause screen that no run of the test alone repeats. Garbage
    // made every frame, or every second, is far more than that.
    [Theory]
    [InlineData("menu", 1)]
    [InlineData("garage", 1)]
    [InlineData("driving", 1)]
    [InlineData("low fuel", 1)]
    [InlineData("pause", 1)]
    [InlineData("complete", 1)]
    [InlineData("fail", 1)]
    // Level 0's opening has its scripted moments besides: the passenger's shot, the incoming call.
    [InlineData("intro", 4)]
    [InlineData("call", 4)]
    public void A_steady_frame_allocates_nothing(string screen, int allowedFrames)
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        engine.IsDrawn = true;
        engine.Store.SetInt(ProgressKeys.CurrentLevel, screen is "intro" or "call" ? 0 : 3);
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow(screen switch
        {
            "menu" => GameSetup.MainMenuScene,
            "garage" => Rickshaw.Content.Menu.GarageScene.Name,
            _ => GameSetup.GamePlayScene,
        });
        host.RunFrames(2);
        var gm = GameManager.instance;
        var ui = Ui_Handler.instance;
        switch (screen)
        {
            case "driving" or "low fuel":
                engine.ActiveScene!.Find("StartEngineButton")!.GetComponent<Button>()!.Press();
                host.Input.SetAxis(InputNames.Vertical, 0.5f);
                if (screen == "low fuel") gm!.imgPetrol.FillAmount = GameManager.LowFuel / 2;
                break;
            case "pause": ui!.GamePause(); break;
            case "complete": ui!.Completed(); break;
            case "fail": ui!.GameFail(); break;
            case "call": gm!.StartFirstScene(); break;
        }
        host.RunFrames(WarmupFrames);
        var scene = engine.ActiveScene;

        var allocating = new List<string>(MeasuredFrames);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0 && allocating.Count < allocating.Capacity) allocating.Add($"{bytes} B at {engine.Time.GameSeconds:F2} s");
        }

        Assert.Same(scene, engine.ActiveScene);
        Assert.True(allocating.Count <= allowedFrames, $"{allocating.Count} of {MeasuredFrames} frames allocated: {string.Join(", ", allocating.Take(10))}");
    }
}
