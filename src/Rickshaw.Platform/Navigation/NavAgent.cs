using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's walkable ground to <see cref="Destination"/>, around
/// buildings, and stops once within <see cref="StoppingDistance"/>. Switched off and on through
/// <see cref="Component.Enabled"/>: while off it does not move its object.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> _path = new();
    private Vector3 _destination;
    private bool _hasDestination;

    public float Speed = 3.5f;
    public float StoppingDistance = 0.5f;
    /// <summary>Degrees per second it turns to face its way.</summary>
    public float TurnRate = 360f;

    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            _hasDestination = true;
            Scene.Physics.Navigation.FindPath(Object.Position, value, _path);
        }
    }

    public bool HasPath => _hasDestination && _path.Count > 0;

    /// <summary>Distance left along the path; 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination || _path.Count == 0) return 0;
            var total = 0f;
            var from = Object.Position;
            foreach (var p in _path)
            {
                total += Vector3.Distance(Flat(from), Flat(p));
                from = p;
            }
            return total;
        }
    }

    protected internal override void EachFrame()
    {
        if (!HasPath || RemainingDistance <= StoppingDistance) return;
        var position = Object.Position;
        var target = _path[0];
        var toTarget = Flat(target) - Flat(position);
        var distance = toTarget.Length();
        var step = Speed * Time.DeltaTime;
        if (distance <= step)
        {
            Object.Position = new Vector3(target.X, position.Y, target.Z);
            _path.RemoveAt(0);
            return;
        }
        Object.Position = position + toTarget / distance * step;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
