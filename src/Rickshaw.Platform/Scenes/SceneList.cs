namespace Rickshaw.Platform.Scenes;

/// <summary>One entry of the scene list: a name and the builder that fills a new scene.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>
/// The fixed list of scenes and the loading of one by name or by index. A load is applied at the
/// end of the frame that asked for it; asking several times before then loads once (the last
/// request wins). An unknown name or index is an error line, and nothing loads.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly List<SceneEntry> _entries = new();
    private int _requested = -1;

    internal SceneLoader(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneEntry> Entries => _entries;
    public Scene? Active { get; private set; }
    public bool LoadPending => _requested >= 0;

    public void Add(SceneEntry entry)
    {
        if (IndexOf(entry.Name) >= 0) throw new ArgumentException($"scene '{entry.Name}' is in the list twice");
        _entries.Add(entry);
    }

    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);

    public bool Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"no scene named '{name}' in the scene list");
            return false;
        }
        _requested = index;
        return true;
    }

    public bool Load(int index)
    {
        if (index < 0 || index >= _entries.Count)
        {
            _engine.Log.Error($"no scene at index {index} in the scene list (it has {_entries.Count})");
            return false;
        }
        _requested = index;
        return true;
    }

    /// <summary>Loads a scene now, outside the frame: for hosts starting up and for tests.</summary>
    public Scene LoadNow(string name) => LoadNow(IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"no scene named '{name}'"));

    public Scene LoadNow(int index)
    {
        _requested = -1;
        Engine.Current = _engine;
        var entry = _entries[index];
        if (Active is { } old)
        {
            old.Unload();
            _engine.Audio.SceneUnloaded(old);
            _engine.ForgetSharedInstancesOf(old);
            _engine.Sequences.Clear();
            _engine.Scheduler.Clear();
        }
        var scene = new Scene(_engine, entry.Name, index);
        Active = scene;
        scene.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        finally
        {
            scene.EndBuild();
        }
        _engine.Log.Info($"scene '{entry.Name}' loaded");
        return scene;
    }

    internal void ApplyRequested()
    {
        if (_requested >= 0) LoadNow(_requested);
    }
}
