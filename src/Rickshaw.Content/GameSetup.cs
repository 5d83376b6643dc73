using Rickshaw.Platform;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content;

/// <summary>
/// The project-wide set-up every host applies to a new engine: the named layers and the fixed
/// scene list. Indexes are part of the game: the garage's back button loads index 3, the menu.
/// </summary>
public static class GameSetup
{
    public const string StartupScene = "Startup";
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";
    public const int MainMenuIndex = 3;
    public const int GarageIndex = 2;

    // Layer numbers. "Default" and "lineRender" are the two the minimap keeps after the engine starts.
    public const int DefaultLayer = 0;
    public const int UiLayer = 5;
    public const int LineRenderLayer = 8;
    public const int GroundLayer = 9;
    public const int VehicleLayer = 10;
    public const int TriggerLayer = 11;
    public const int ActorLayer = 12;

    public static void Configure(Engine engine)
    {
        engine.Layers.Define(UiLayer, "UI");
        engine.Layers.Define(LineRenderLayer, "lineRender");
        engine.Layers.Define(GroundLayer, "Ground");
        engine.Layers.Define(VehicleLayer, "Vehicle");
        engine.Layers.Define(TriggerLayer, "Trigger");
        engine.Layers.Define(ActorLayer, "Actor");

        // The order is fixed: scenes are loaded by index as well as by name.
        var scenes = engine.Scenes;
        scenes.Add(new SceneEntry(StartupScene, Scenes.StartupScene.Build));                    // 0
        scenes.Add(new SceneEntry(GamePlayScene, Scenes.GamePlayScene.Build));                  // 1
        scenes.Add(new SceneEntry(Menu.GarageScene.Name, Menu.GarageScene.Build));               // 2
        scenes.Add(new SceneEntry(MainMenuScene, Menu.MainMenuScene.Build));                    // 3
        scenes.Add(new SceneEntry(Scenes.ShowcaseScene.Name, Scenes.ShowcaseScene.Build()));   // 4
        scenes.Add(new SceneEntry(Scenes.WalkScene.Name, Scenes.WalkScene.Build));              // 5
        scenes.Add(new SceneEntry(Scenes.StoryScene.Name, Scenes.StoryScene.Build));            // 6
        scenes.Add(new SceneEntry(Scenes.TrafficScene.Name, Scenes.TrafficScene.Build()));      // 7
    }
}
