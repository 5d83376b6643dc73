using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Navigation;

/// <summary>
/// Marks ground that walkers may use (a sidewalk, a crossing, a square): a flat rectangle of
/// <see cref="Size"/> (x by z, before the object's scale) centred on the object's position and
/// turned with its yaw; agents walk at its height. Static solid colliders standing on it are cut
/// out of it. While active it is part of its scene's navigation.
/// </summary>
public sealed class WalkableArea : Component
{
    public Vector2 Size = new(4, 4);

    protected internal override void OnActivate() => Scene.Navigation.Add(this);
    protected internal override void OnDeactivate() => Scene.Navigation.Remove(this);
}
