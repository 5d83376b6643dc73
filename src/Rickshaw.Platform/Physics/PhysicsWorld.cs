using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>The physics of one scene. Stepped by the engine loop, on the main thread only.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision moments.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    public void Dispose() { }
}
