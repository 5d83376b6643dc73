using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>
/// A frame the player sits through over and over makes no garbage: the engine's frame with the
/// layout and pointer pass the window runs after it, poses and cameras included. Garbage made
/// every frame ends as collector pauses, which a player sees as hitches.
/// </summary>
public class SteadyFrameTests
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1000;

    [Theory]
    [InlineData("menu")]
    [InlineData("garage")]
    [InlineData("driving")]
    [InlineData("low fuel")]
    [InlineData("pause")]
    [InlineData("complete")]
    [InlineData("fail")]
    [InlineData("intro")]
    [InlineData("call")]
    public void A_steady_frame_allocates_nothing(string screen)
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
        var layout = new UiLayout();
        var pointer = new UiPointer();
        void Frame()
        {
            host.RunFrames(1);
            layout.Build(engine.ActiveScene!, UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);
            pointer.Update(engine, layout);
        }
        for (var i = 0; i < WarmupFrames; i++) Frame();
        var scene = engine.ActiveScene;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(scene, engine.ActiveScene);
        Assert.Equal(0, bytes);
    }
}
