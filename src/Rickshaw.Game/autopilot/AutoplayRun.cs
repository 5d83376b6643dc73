using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// One program run under the autopilot and/or a level quota: what lasts from scene to scene (the
/// controls, the levels completed, the exit status), and the hook that fits every newly loaded
/// scene with the autopilot and the level watch.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>The autopilot drives and presses the controls; without it only the quota is watched.</summary>
    public bool Drive;
    /// <summary>End the program once next has been pressed on this many complete panels, or when a level fails.</summary>
    public int? QuitAfterLevels;

    public AutopilotInput Input { get; } = new();
    public int LevelsCompleted { get; internal set; }
    /// <summary>0 while all is well; 1 once a level failed under a quota.</summary>
    public int ExitStatus { get; internal set; }
    /// <summary>The one line saying which level failed and why, once one has.</summary>
    public string? Failure { get; internal set; }
    /// <summary>Every level played so far, in order: completed or failed, its timer and what was left of it.</summary>
    public List<LevelResult> Results { get; } = new();

    /// <summary>Where the failure line goes; standard error unless a test listens.</summary>
    public Action<string> Report = Console.Error.WriteLine;

    /// <summary>Fits the scene just loaded; runs after every scene load.</summary>
    public void Attach(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene is null || (!Drive && QuitAfterLevels is null)) return;
        var holder = scene.CreateObject("Autoplay");
        if (QuitAfterLevels is not null) holder.AddComponent<LevelWatch>().Run = this;
        if (!Drive) return;
        Input.Release();
        engine.Input.Source = Input;
        holder.AddComponent<Autopilot>().Run = this;
    }

    /// <summary>Ends the program with status 1 and one line saying why.</summary>
    internal void Fail(Engine engine, string line)
    {
        if (Failure is not null) return;
        Failure = line;
        ExitStatus = 1;
        Report(line);
        engine.Services.Quit();
    }
}

/// <summary>How one level went: its number, whether it was completed, its timer and what was left of it.</summary>
public readonly record struct LevelResult(int Level, bool Completed, float Timer, float TimeLeft)
{
    public float ShareLeft => Timer > 0 ? TimeLeft / Timer : 0;
}
