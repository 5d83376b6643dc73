using System.Globalization;
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>A plain main menu until the full one is in: the coin balance and the twelve levels,
/// the unlocked ones playable. A level button stores the level and loads the gameplay scene; quit
/// ends the game.</summary>
public static class MainMenuPlaceholder
{
    private const int Columns = 6;

    public static void Build(Scene scene)
    {
        var store = scene.Engine.Store;
        scene.CreateObject("Camera").AddComponent<Camera>().Background = new Rgba(24, 34, 52);
        AdvertLayer.Add(scene);
        var root = Screen(scene, null, "Menu", Rgba.Clear).Object;
        // The level list is the level-selection panel: showing it asks for the level-menu advert.
        AdvertLayer.Mark(root, other: true);
        Text(scene, root, "Name", "RICKSHAW ROUNDS", 56, TopCentre, new Vector2(900, 80), TopCentre, new Vector2(0, 50),
            bold: true, color: Accent);
        var coins = Card(scene, root, "CoinsCard", TopRight, new Vector2(220, 56), TopRight, new Vector2(-30, 30)).Object;
        Text(scene, coins, "Coins", "$ " + store.GetInt(ProgressKeys.Coins).ToString(CultureInfo.InvariantCulture), 28,
            Centre, new Vector2(200, 50), Centre, bold: true);
        Text(scene, root, "Choose", "Choose a level", 28, TopCentre, new Vector2(600, 40), TopCentre, new Vector2(0, 170),
            color: DimInk);

        var unlocked = store.GetInt(ProgressKeys.LevelLock);
        var loader = scene.Engine.Scenes;
        for (var level = 0; level <= ProgressKeys.LastLevel; level++)
        {
            var n = level;
            var open = level <= unlocked;
            var offset = new Vector2((level % Columns - (Columns - 1) / 2f) * 150, 250 + level / Columns * 130);
            var button = Button(scene, root, $"Level{level}", open ? (level + 1).ToString(CultureInfo.InvariantCulture) : "Locked",
                TopCentre, new Vector2(130, 110), TopCentre, offset, open ? Good : Neutral, null, () =>
                {
                    store.SetInt(ProgressKeys.CurrentLevel, n);
                    loader.Load(GameSetup.GamePlayScene);
                }, open ? 40 : 22);
            button.Interactable = open;
            // Keyboard players start the level they would most likely pick: the next one to play.
            if (level == Math.Clamp(unlocked, 0, ProgressKeys.LastLevel)) button.Shortcut = InputNames.Confirm;
        }
        Text(scene, root, "Hint", "Enter plays the newest level", 20, BottomCentre, new Vector2(600, 30), BottomCentre,
            new Vector2(0, -30), color: DimInk);
        // Mouse only: the keys a player might reach for here already pause or confirm elsewhere.
        Button(scene, root, "QuitButton", "QUIT", BottomRight, new Vector2(160, 56), BottomRight, new Vector2(-30, -24),
            Neutral, null, () => scene.Engine.Services.Quit(), 24);
    }
}
