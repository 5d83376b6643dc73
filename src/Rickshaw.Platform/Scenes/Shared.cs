namespace Rickshaw.Platform.Scenes;

/// <summary>
/// Holder for a class-wide shared instance. Each engine keeps its own registration, and reads go
/// to the engine running on this thread (<see cref="Engine.Current"/>), so a second engine in the
/// same process sees nothing of the first one's. A component registered in a scene that has since
/// been unloaded, or whose object was destroyed, reads as not registered, so every scene starts
/// with nothing registered until its own components register.
/// </summary>
public static class Shared<T> where T : Component
{
    public static T? Value
    {
        get => Engine.Current?.SharedInstance<T>() is { } v && v.Scene.IsLoaded && !v.Object.Destroyed ? v : null;
        // Clearing clears the running engine's; registering goes to the component's own engine.
        set
        {
            if (value is not null) value.Engine.SetSharedInstance(value);
            else Engine.Current?.ClearSharedInstance<T>();
        }
    }
}
