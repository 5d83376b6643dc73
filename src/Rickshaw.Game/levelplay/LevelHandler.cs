using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>One story level's record, filled by the gameplay scene. Story play reads
/// <see cref="Timer"/>, <see cref="LevelDescription"/> and <see cref="Passangers"/>; the positions
/// come from the level controller's per-level lists.</summary>
public sealed class LevelHandler
{
    public string Name = "";
    public List<SceneObject> vehicleSpawnPoints = new();
    public List<SceneObject> PassangersSpawnPoint = new();
    public List<SceneObject> Passangers = new();
    public List<SceneObject> PickPoint = new();
    public List<SceneObject> PickPointPath = new();
    public List<SceneObject> DropPoint = new();
    public List<SceneObject> DropPointPath = new();
    /// <summary>Seconds left in the level; counted down in place while the level runs.</summary>
    public float Timer;
    /// <summary>Help text per passenger index, shown by the help control.</summary>
    public List<string> LevelDescription = new();
    public List<string> DropDescription = new();
}

/// <summary>One free-mode stage's record. Story play never reads these.</summary>
public sealed class FreeModeLevelHandler
{
    public string Name = "";
    public List<SceneObject> VehicleSpawnPoint = new();
    public List<SceneObject> PassangerSpawnPoint = new();
    public List<SceneObject> PickPoint = new();
    public List<SceneObject> PickpointPath = new();
    public List<SceneObject> DropPoint = new();
    public List<SceneObject> DropPointPath = new();
    public List<SceneObject> Passanger = new();
    public List<string> PickDescription = new();
    public List<string> DropDescription = new();
    public float Time;
}
