/*
 * Takes the shipped JSON files, breaks one value in memory and hands the result to
 * GameData.CheckAll through a reader function, so nothing on disk is changed. Mutated does the
 * breaking: Locate walks a path such as Levels[3].Drop to the parent node, and Child and Set read
 * or replace the last step. The tests check the message for a single slip, which file is reported
 * when two are broken, and that the unbroken files pass and cover the whole data folder. Paths and
 * indexes refer to the shipped data, so shortening a list or renaming a field there means changing
 * the rows here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rickshaw.Content.DataFiles;

namespace Rickshaw.Tests.World;

/// <summary>
/// Every data file, with one slip put into it at a time: a null object, list, list entry or
/// text, a wrong type, a value out of range, a field written twice or unknown, a name used twice,
/// places on top of each other. The start-up check must stop each one with one line naming the
/// file, the entry and the field, and never with a crash.
/// </summary>
public class DataMutationTests
{
    /// <summary>
    /// Lets the shipped files hold comments and trailing commas, which the parser rejects by
    /// default. The comments are dropped, so a mutated file has none.
    /// </summary>
    private static readonly JsonDocumentOptions Commented = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(DataFile.Folder, file));

    // "Levels[3].Drop" → the parent object or list of the last step, and that step.
    private static (JsonNode Parent, string Step) Locate(JsonNode root, string path)
    {
        // A dot is put before each bracket so that one split yields both kinds of step:
        // Levels[3].Drop becomes Levels, [3], Drop. The walk stops before the last step, and a
        // path of one step, such as Timing, returns the root itself.
        var steps = path.Replace("[", ".[").Split('.');
        var node = root;
        foreach (var step in steps[..^1]) node = Child(node, step);
        return (node, steps[^1]);
    }

    /// <summary>
    /// A step in brackets is a list index, [3] giving 3, and any other step is a field name.
    /// </summary>
    private static JsonNode Child(JsonNode node, string step) =>
        step.StartsWith('[') ? node[int.Parse(step[1..^1])]! : node[step]!;

    /// <summary>
    /// On an object this adds the field if it is not there yet, which the "unknown" mutation relies
    /// on. On a list the entry must already exist.
    /// </summary>
    private static void Set(JsonNode parent, string step, JsonNode? value)
    {
        if (step.StartsWith('[')) parent[int.Parse(step[1..^1])] = value;
        else parent[step] = value;
    }

    /// <summary>The file with <paramref name="mutation"/> applied at <paramref name="path"/>:
    /// "null", "copy:OTHER.PATH" (the value found there), "twice" (the field written a second
    /// time), "unknown" (a field no record has beside it), or any JSON value.</summary>
    private static string Mutated(string file, string path, string mutation)
    {
        var root = JsonNode.Parse(Shipped(file), documentOptions: Commented)!;
        var (parent, step) = Locate(root, path);
        switch (mutation)
        {
            case "twice":
                // A JsonObject cannot hold one name twice, so the second copy is spliced into the
                // text. ToJsonString writes no space after the colon, which is why the search text
                // has none. {"Seed":7} becomes {"Seed":7,"Seed":7}.
                var text = root.ToJsonString();
                var field = $"\"{step}\":";
                // Finds the first field of that name in the whole file, whatever the path says, so
                // a "twice" row should point at the first one.
                var at = text.IndexOf(field, StringComparison.Ordinal);
                return text[..at] + field + Child(parent, step).ToJsonString() + "," + text[at..];
            case "unknown":
                // Here the path names the object that receives the extra field, not the field
                // itself.
                Set(Child(parent, step), "Colour", JsonValue.Create("#ff0000"));
                break;
            case var copy when copy.StartsWith("copy:"):
                // The source path starts after the five characters of "copy:" and is resolved from
                // the root of the same file.
                var (from, fromStep) = Locate(root, copy[5..]);
                // Cloned because a JsonNode can have only one parent, and assigning one that
                // already sits in the tree throws.
                Set(parent, step, Child(from, fromStep).DeepClone());
                break;
            default:
                // Parsing the text null gives a null reference, which Set stores as a JSON null,
                // so that mutation needs no case of its own.
                Set(parent, step, JsonNode.Parse(mutation));
                break;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The expected text follows the kind of slip. A null or a value that breaks a rule is named
    /// with colons, as in "Levels[3]: Drop", while text where a number belongs is named by a dotted
    /// path, as in "Levels[9].TimerScale". For a repeated or unknown field the rows ask only for
    /// the field's name.
    /// </summary>
    [Theory]
    // file, where, what is done there -> what the message must name
    [InlineData("levels.json", "Timing", "null", "Timing: is null")]
    [InlineData("levels.json", "Levels", "null", "Levels: is null")]
    [InlineData("levels.json", "Levels[1]", "null", "Levels[1]: is null")]
    [InlineData("levels.json", "Levels[0].LevelDescription", "null", "Levels[0]: LevelDescription: is null")]
    [InlineData("levels.json", "Levels[2].DropDescription", "null", "Levels[2]: DropDescription: is null")]
    [InlineData("levels.json", "Levels[5].LevelDescription[0]", "null", "Levels[5]: LevelDescription[0]: is null")]
    [InlineData("levels.json", "Levels[3].Drop", "null", "Levels[3]: Drop: is null")]
    [InlineData("levels.json", "Levels[3].Pick.Road", "null", "Levels[3]: Pick: Road: is null")]
    [InlineData("levels.json", "Levels[4].Passenger", "null", "Levels[4]: Passenger: is null")]
    [InlineData("levels.json", "Levels[4].Passenger.Skin", "null", "Levels[4]: Passenger: Skin: is null")]
    [InlineData("levels.json", "Levels[9].TimerScale", "\"fast\"", "Levels[9].TimerScale")]
    [InlineData("levels.json", "Timing.Factor", "1e6", "Timing: Factor")]
    [InlineData("levels.json", "Levels[6].Drop", "copy:Levels[6].Pick", "Levels[6]: Drop")]
    [InlineData("levels.json", "Levels[7].Spawn", "copy:Levels[7].Pick", "Levels[7]: Spawn")]
    [InlineData("levels.json", "Levels[8].Name", "copy:Levels[0].Name", "Levels[8]: Name")]
    [InlineData("levels.json", "Levels[0].TimerScale", "twice", "TimerScale")]
    [InlineData("levels.json", "Levels[0]", "unknown", "Colour")]
    [InlineData("town.json", "Blocks", "null", "Blocks: is null")]
    [InlineData("town.json", "Blocks[2]", "null", "Blocks[2]: is null")]
    [InlineData("town.json", "Colors", "null", "Colors: is null")]
    [InlineData("town.json", "Colors.Roofs", "null", "Colors: Roofs: is null")]
    [InlineData("town.json", "Colors.Foliage[0]", "null", "Colors: Foliage[0]: is null")]
    [InlineData("town.json", "FuelPoints", "null", "FuelPoints: is null")]
    [InlineData("town.json", "FuelPoints[1]", "null", "FuelPoints[1]: is null")]
    [InlineData("town.json", "WavingSpots", "null", "WavingSpots: is null")]
    [InlineData("town.json", "WavingSpots[0].Heading", "null", "WavingSpots[0]: Heading: is null")]
    [InlineData("town.json", "BlockSize", "1e6", "town: BlockSize")]
    [InlineData("town.json", "LaneWidth", "40", "town: LaneWidth")]
    [InlineData("town.json", "BlocksX", "\"eight\"", "BlocksX")]
    [InlineData("town.json", "Seed", "twice", "Seed")]
    [InlineData("vehicles.json", "Models", "null", "Models: is null")]
    [InlineData("vehicles.json", "Models[2]", "null", "Models[2]: is null")]
    [InlineData("vehicles.json", "Models[1].Stats", "null", "Models[1]: Stats: is null")]
    [InlineData("vehicles.json", "Models[1].Tuning", "null", "Models[1]: Tuning: is null")]
    [InlineData("vehicles.json", "Models[1].Look", "null", "Models[1]: Look: is null")]
    [InlineData("vehicles.json", "Models[0].Look.Body", "null", "Models[0]: Look: Body: is null")]
    [InlineData("vehicles.json", "Models[3].Name", "copy:Models[0].Name", "Models[3]: Name")]
    [InlineData("vehicles.json", "Models[3].Tuning.Mass", "1e9", "Models[3]: Tuning: Mass")]
    [InlineData("vehicles.json", "Models[2].Price", "1.5", "Models[2].Price")]
    [InlineData("actors.json", "Pedestrians", "null", "Pedestrians: is null")]
    [InlineData("actors.json", "Pedestrians[0]", "null", "Pedestrians[0]: is null")]
    [InlineData("actors.json", "Driver", "null", "Driver: is null")]
    [InlineData("actors.json", "CallerPassenger.Hair", "null", "CallerPassenger: Hair: is null")]
    [InlineData("calls.json", "Calls", "null", "Calls: is null")]
    [InlineData("calls.json", "Calls[3]", "null", "Calls[3]: is null")]
    [InlineData("calls.json", "Calls[0].CallerLine", "null", "Calls[0]: CallerLine: is null")]
    [InlineData("calls.json", "Driver", "null", "Driver: is null")]
    [InlineData("menu.json", "StorePageUrl", "null", "StorePageUrl: is null")]
    [InlineData("menu.json", "PrivacyUrl", "\"javascript:alert(1)\"", "menu: PrivacyUrl")]
    [InlineData("adverts.json", "AdOrders", "null", "AdOrders: is null")]
    [InlineData("adverts.json", "AdOrders[1]", "null", "AdOrders[1]: is null")]
    [InlineData("adverts.json", "AdOrders[0].AdOrderName", "null", "AdOrders[0]: AdOrderName: is null")]
    [InlineData("traffic.json", "Kinds", "null", "Kinds: is null")]
    [InlineData("traffic.json", "Kinds[1]", "null", "Kinds[1]: is null")]
    [InlineData("traffic.json", "Kinds[0].Colors[2]", "\"scarlet\"", "Kinds[0]: Colors")]
    [InlineData("traffic.json", "Kinds[3].Model", "\"lorry\"", "Kinds[3]: Model")]
    [InlineData("traffic.json", "Kinds[2].Length", "40", "Kinds[2]: Length")]
    public void A_slip_in_any_data_file_stops_the_start_with_one_line_naming_file_entry_and_field(string file, string path, string mutation, string named)
    {
        var broken = Mutated(file, path, mutation);

        // Only the named file is swapped and the others are read as shipped, so the error can come
        // from this slip alone. Assert.Throws accepts exactly this exception type, so a null
        // reference or a raw JSON exception fails the row.
        var e = Assert.Throws<DataFileException>(() => GameData.CheckAll(name => name == file ? broken : Shipped(name)));

        Assert.StartsWith($"data file {file}", e.Message);
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    // The files are checked side by side: with two slips the same one is named on every start.
    [Theory]
    [InlineData("vehicles.json", "levels.json")]
    [InlineData("hud.json", "vehicles.json")]
    public void Of_two_slips_the_town_and_levels_come_first_then_the_list_order(string later, string reported)
    {
        // All three are prepared, but each row serves just the two it names in broken form. In the
        // second row levels.json is therefore read as shipped, and vehicles.json must be reported
        // ahead of hud.json.
        var broken = new Dictionary<string, string>
        {
            ["levels.json"] = Mutated("levels.json", "Levels[3].Drop", "null"),
            ["vehicles.json"] = Mutated("vehicles.json", "Models[2]", "null"),
            ["hud.json"] = Mutated("hud.json", "SpeedUnit", "null"),
        };
        // Repeated because an answer that depended on which check finished first could come out
        // right once by chance.
        for (var i = 0; i < 5; i++)
        {
            var e = Assert.Throws<DataFileException>(() => GameData.CheckAll(name => name == later || name == reported ? broken[name] : Shipped(name)));
            Assert.StartsWith($"data file {reported}", e.Message);
        }
    }

    [Fact]
    public void The_shipped_files_pass_and_every_file_in_the_data_folder_is_checked()
    {
        // Passes by not throwing.
        GameData.CheckAll();
        // Both sides are sorted, since the order in which a folder lists its files is not
        // guaranteed. A data file added to the folder but not to FileNames, or listed there but
        // absent from the folder, fails here.
        var onDisk = Directory.GetFiles(DataFile.Folder, "*.json").Select(Path.GetFileName).Order();
        Assert.Equal(onDisk, GameData.FileNames.Order());
    }
}
