/*
 * Tests that the shipped data files load, and that a damaged one is refused with a message that
 * points at the damage. The refusal tests take a shipped file's text, swap one fragment in memory
 * through Edited, and feed the result to the loader. Faults visible within a single file must
 * surface in DataFile.Parse. Level places that are well formed but do not fit the town must pass
 * parsing and surface in LevelLayouts.Place, which sees both the levels and the road graph.
 */
using Rickshaw.Game.Roads;
using Rickshaw.Content.DataFiles;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;

namespace Rickshaw.Tests.World;

public class WorldDataTests
{
    /// <summary>
    /// Loading is itself a check here, since an exception from any of the four loads fails the
    /// test.
    /// </summary>
    [Fact]
    public void Shipped_world_files_load_and_validate()
    {
        var town = DataFile.Load<TownData>(TownData.FileName);
        var levels = DataFile.Load<LevelData>(LevelData.FileName);
        var vehicles = VehicleCatalog.Load();
        var actors = ActorLooks.Load();
        Assert.Equal(8, town.BlocksX);
        Assert.Equal(LevelData.LevelCount, levels.Levels.Count);
        Assert.Equal(VehicleCatalog.ModelCount, vehicles.Models.Count);
        Assert.NotEmpty(actors.Pedestrians);
    }

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(DataFile.Folder, file));

    /// <summary>
    /// Replaces only the first match, so the entry index a case expects depends on the order of the
    /// shipped data: the edit of "Height": 0.85 must land in Levels[4]. Adding an earlier entry
    /// with the same text would shift the damage elsewhere.
    /// </summary>
    private static string Edited(string file, string from, string to)
    {
        var text = Shipped(file);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Reports the missing fragment by name when shipped values have changed and a case no
        // longer matches them.
        Assert.True(at >= 0, $"'{from}' is not in {file}");
        // The tail starts after the old fragment, whatever the new one's length: "Timing" with its
        // quotes is 8 characters and gives way to 9.
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// The type argument must be fixed at compile time, hence one branch per file. The parsed
    /// object is dropped because callers care only about the exception.
    /// </summary>
    private static void Parse(string file, string json)
    {
        switch (file)
        {
            case TownData.FileName: DataFile.Parse<TownData>(json, file); break;
            case LevelData.FileName: DataFile.Parse<LevelData>(json, file); break;
            case VehicleCatalog.FileName: DataFile.Parse<VehicleCatalog>(json, file); break;
            case HudTexts.FileName: DataFile.Parse<HudTexts>(json, file); break;
            // Takes any other name as actor looks, so a new data file needs its own case above
            // before it can be used in the test data.
            default: DataFile.Parse<ActorLooks>(json, file); break;
        }
    }

    // Each broken file stops with one message that names the file, the entry and the field.
    [Theory]
    [InlineData(TownData.FileName, "\"BlockSize\": 36", "\"BlockSize\": 6", "town: BlockSize")]
    [InlineData(TownData.FileName, "\"HHPHHBHH\"", "\"HHPHXBHH\"", "Blocks[0]: kind")]
    [InlineData(TownData.FileName, "\"HHPHHBHH\"", "\"HHPHHBH\"", "Blocks[0]: length")]
    [InlineData(TownData.FileName, "\"Heading\": \"W\"", "\"Heading\": \"N\"", "FuelPoints[0]: Heading")]
    [InlineData(TownData.FileName, "\"Road\": \"#3b3e44\"", "\"Road\": \"grey\"", "Colors: Road")]
    [InlineData(TownData.FileName, "\"FuelPad\": \"#ff8c00c8\"", "\"FuelPad\": \"orange\"", "Colors: FuelPad")]
    [InlineData(HudTexts.FileName, "\"Paused\": \"PAUSED\"", "\"Paused\": \" \"", "hud: Paused")]
    [InlineData(HudTexts.FileName, "\"in {0} m\"", "\"in {1} m\"", "hud: TurnInMetres")]
    [InlineData(LevelData.FileName, "\"Factor\": 1.6", "\"Factor\": 0.5", "Timing: Factor")]
    [InlineData(LevelData.FileName, "\"Name\": \"Office Rush\"", "\"Name\": \"\"", "Levels[1]: Name")]
    [InlineData(LevelData.FileName, "\"Height\": 0.85", "\"Height\": 3", "Levels[4]: Passenger: Height")]
    [InlineData(LevelData.FileName, "\"Timing\"", "\"Timings\"", "Timings")]
    [InlineData(VehicleCatalog.FileName, "\"Body\": \"#2c6fb7\"", "\"Body\": \"blue\"", "Models[1]: Look: Body")]
    [InlineData(VehicleCatalog.FileName, "\"Style\": \"sport\"", "\"Style\": \"racing\"", "Models[2]: Look: Style")]
    [InlineData(VehicleCatalog.FileName, "\"Handling\": 0.85 }", "\"Handling\": 1.5 }", "Models[3]: Tuning: Handling")]
    [InlineData(ActorLooks.FileName, "\"Height\": 1.02", "\"Height\": -1", "Pedestrians[0]: Height")]
    public void Broken_file_names_file_entry_and_field(string file, string from, string to, string entryAndField)
    {
        // Assert.Throws wants exactly DataFileException. Edited runs inside the lambda, so a
        // fragment it cannot find shows up as a wrong exception type, with the real message
        // inside.
        var e = Assert.Throws<DataFileException>(() => Parse(file, Edited(file, from, to)));
        Assert.Contains(file, e.Message);
        // A partial match, leaving the rest of the wording free. Shrinking BlockSize from 36 to 6,
        // for instance, must yield "town: BlockSize" somewhere in the message.
        Assert.Contains(entryAndField, e.Message);
    }

    [Theory]
    [InlineData("\"Pick\": { \"Road\": \"NS3\", \"Segment\": 2", "\"Pick\": { \"Road\": \"NS3\", \"Segment\": 9", "Levels[0]: Pick: Segment")]
    [InlineData("\"Spawn\": { \"Road\": \"NS4\", \"Segment\": 3, \"Along\": 0.3, \"Heading\": \"N\"", "\"Spawn\": { \"Road\": \"NS4\", \"Segment\": 3, \"Along\": 0.3, \"Heading\": \"E\"", "Levels[1]: Spawn: Heading")]
    [InlineData("\"Drop\": { \"Road\": \"EW4\", \"Segment\": 4", "\"Drop\": { \"Road\": \"EW4\", \"Segment\": 1", "Levels[0]: Drop: EW4/1@0.5 E is within")]
    [InlineData("\"Drop\": { \"Road\": \"EW4\", \"Segment\": 4", "\"Drop\": { \"Road\": \"XY4\", \"Segment\": 4", "Levels[0]: Drop: Road")]
    public void Level_place_the_town_lacks_names_level_and_field(string from, string to, string entryAndField)
    {
        // Parsed outside Assert.Throws on purpose of the check: these edits must get through
        // parsing, and an exception here fails the test.
        var data = DataFile.Parse<LevelData>(Edited(LevelData.FileName, from, to), LevelData.FileName);
        var plan = new TownPlan(DataFile.Load<TownData>(TownData.FileName));
        // The graph is built from the same plan's roads, so places are resolved against one town.
        // Moving the first level's pick on NS3 from segment 2 to 9 must be refused as "Levels[0]:
        // Pick: Segment".
        var e = Assert.Throws<DataFileException>(() => LevelLayouts.Place(data, plan, new RoadGraph(plan.Roads), LevelData.FileName));
        Assert.Contains(LevelData.FileName, e.Message);
        Assert.Contains(entryAndField, e.Message);
    }
}
