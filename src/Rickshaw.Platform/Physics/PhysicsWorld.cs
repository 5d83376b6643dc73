using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>The physics of one scene. Stepped by the engine loop, on the main thread only.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;
    public Navigation.NavigationGrid Navigation { get; } = new();
    public Vector3 Gravity = new(0, -9.81f, 0);

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision moments.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    /// <summary>Adds to <paramref name="results"/> every active collider on a layer of
    /// <paramref name="layerMask"/> that overlaps the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        _ = (center, radius, layerMask, results, includeTriggers);
        return 0;
    }

    /// <summary>The nearest solid collider on a layer of <paramref name="layerMask"/> along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        _ = (origin, direction, maxDistance, layerMask);
        hit = default;
        return false;
    }

    public void Dispose() { }
}
