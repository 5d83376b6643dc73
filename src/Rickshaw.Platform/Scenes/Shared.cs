namespace Rickshaw.Platform.Scenes;

/// <summary>
/// Holder for a class-wide shared instance. A component registered in a scene that has since
/// been unloaded, or whose object was destroyed, reads as not registered, so every scene starts
/// with nothing registered until its own components register.
/// </summary>
public struct Shared<T> where T : Component
{
    private T? _value;

    public T? Value
    {
        readonly get => _value is { } v && v.Scene.IsLoaded && !v.Object.Destroyed ? v : null;
        set => _value = value;
    }
}
