namespace Rickshaw.Platform.Scenes;

/// <summary>
/// Holder for a class-wide shared instance. A component registered in a scene that has since
/// been unloaded, or whose object was destroyed, reads as not registered, so every scene starts
/// with nothing registered until its own components register.
/// </summary>
/// <remarks>The holder does not keep its component alive: an unloaded scene whose component
/// nothing replaced (a scene type not loaded again) would otherwise stay in memory for good.</remarks>
public struct Shared<T> where T : Component
{
    private WeakReference<T>? _value;

    public T? Value
    {
        readonly get => _value is not null && _value.TryGetTarget(out var v) && v.Scene.IsLoaded && !v.Object.Destroyed ? v : null;
        set => _value = value is null ? null : new WeakReference<T>(value);
    }
}
