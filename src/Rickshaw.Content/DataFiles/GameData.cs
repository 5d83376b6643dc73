using Rickshaw.Content.Menu;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;
using Rickshaw.Game.Roads;

namespace Rickshaw.Content.DataFiles;

/// <summary>
/// Every data file the game reads, checked together as the program starts, before it writes
/// anything: a slip in one of them stops the program with one message naming the file, the
/// entry and the field, and the player's save is left as it was. A new data file goes here.
/// </summary>
public static class GameData
{
    public static readonly IReadOnlyList<string> FileNames =
    [
        TownData.FileName, LevelData.FileName, VehicleCatalog.FileName, ActorLooks.FileName,
        CallScripts.FileName, MenuLinks.FileName, AdvertSettings.FileName, HudTexts.FileName,
        TrafficData.FileName,
    ];

    /// <summary>Loads and checks the shipped files; throws <see cref="DataFileException"/> at the first fault.</summary>
    public static void CheckAll() => CheckAll(DataFile.ReadText);

    /// <summary>Checks the files as <paramref name="readText"/> gives them by name (which may be
    /// asked for two at once). A fault in the town or the levels is the one reported when there
    /// are several, then the first of the other files in the list's order.</summary>
    public static void CheckAll(Func<string, string> readText)
    {
        // The town and the levels placed in it take the longest; the rest are read beside them,
        // since the check stands between the player and the title screen.
        var others = Task.Run(() =>
        {
            Parse<VehicleCatalog>(readText, VehicleCatalog.FileName);
            Parse<ActorLooks>(readText, ActorLooks.FileName);
            Parse<CallScripts>(readText, CallScripts.FileName);
            Parse<MenuLinks>(readText, MenuLinks.FileName);
            Parse<AdvertSettings>(readText, AdvertSettings.FileName);
            Parse<HudTexts>(readText, HudTexts.FileName);
            Parse<TrafficData>(readText, TrafficData.FileName);
        });
        try
        {
            var plan = new TownPlan(Parse<TownData>(readText, TownData.FileName));
            // The levels are placed in the town, so a place it does not have, or two places too near
            // each other, is found now and not when the level is played.
            LevelLayouts.Place(Parse<LevelData>(readText, LevelData.FileName), plan, new RoadGraph(plan.Roads), LevelData.FileName);
        }
        finally
        {
            // Waited for (without throwing) in any case: nothing of the check may still run once
            // it has answered, and a fault in the town stays the one reported.
            Task.WaitAny(others);
        }
        others.GetAwaiter().GetResult();
    }

    private static T Parse<T>(Func<string, string> readText, string fileName) where T : class =>
        DataFile.Parse<T>(readText(fileName), fileName);
}
