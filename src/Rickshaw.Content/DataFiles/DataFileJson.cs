using System.Text.Json.Serialization;
using Rickshaw.Content.Menu;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;

namespace Rickshaw.Content.DataFiles;

/// <summary>
/// How each data file's records are read, written out when the game is built: the start-up check
/// reads every file before the first frame, and working this out by reflection on every start
/// cost more than reading the files themselves.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TownData))]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(VehicleCatalog))]
[JsonSerializable(typeof(ActorLooks))]
[JsonSerializable(typeof(CallScripts))]
[JsonSerializable(typeof(MenuLinks))]
[JsonSerializable(typeof(AdvertSettings))]
[JsonSerializable(typeof(HudTexts))]
[JsonSerializable(typeof(TrafficData))]
internal sealed partial class DataFileJson : JsonSerializerContext;
