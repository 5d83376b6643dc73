using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// Watches a town's traffic for what players complain of: vehicles touching each other (their
/// footprints overlapping, counted once per touch) and vehicles standing still for long when
/// nothing but the road holds them (waiting for the player does not count).
/// </summary>
public sealed class TrafficWatch : Component
{
    public TrafficControl Control = null!;

    private readonly HashSet<long> _touching = new();
    private readonly HashSet<long> _touchingNow = new();
    // Each vehicle's place, read once a frame: a world position is worked out up the hierarchy
    // at every read, and every pair is looked at.
    private Vector3[] _positions = [];

    /// <summary>Half the player's rickshaw's width and length, for its footprint.</summary>
    public const float PlayerHalfWidth = 0.7f;

    /// <summary>Times two traffic vehicles came to touch.</summary>
    public int Contacts { get; private set; }
    /// <summary>Times a traffic vehicle and the player's vehicle came to touch, whoever drove into whom.</summary>
    public int PlayerContacts { get; private set; }
    /// <summary>The longest a vehicle stood still on its own account, game seconds, and which.</summary>
    public float LongestStop { get; private set; }
    public string LongestStopper { get; private set; } = "";
    /// <summary>Where the first touch happened, for whoever has to find out why.</summary>
    public string FirstContact { get; private set; } = "";

    protected override void AfterEachFrame()
    {
        var cars = Control.Cars;
        _touchingNow.Clear();
        if (_positions.Length < cars.Count) _positions = new Vector3[cars.Count];
        for (var i = 0; i < cars.Count; i++) _positions[i] = cars[i].Position;
        for (var i = 0; i < cars.Count; i++)
        {
            var a = cars[i];
            if (!a.HaltedForPlayer && a.StoppedFor > LongestStop)
            {
                LongestStop = a.StoppedFor;
                LongestStopper = a.Object.Name;
            }
            for (var j = i + 1; j < cars.Count; j++)
            {
                var b = cars[j];
                var reach = a.HalfLength + b.HalfLength;
                if (Vector3.DistanceSquared(_positions[i], _positions[j]) > reach * reach) continue;
                if (!Overlap(a, b)) continue;
                var key = ((long)i << 32) | (uint)j;
                _touchingNow.Add(key);
                if (_touching.Contains(key)) continue;
                Contacts++;
                if (FirstContact.Length == 0)
                    FirstContact = $"{a.Object.Name} and {b.Object.Name} at {a.Position} after {Time.GameSeconds:F1} s";
            }
        }
        if (Control.Player is { } player)
            for (var i = 0; i < cars.Count; i++)
            {
                var a = cars[i];
                var reach = a.HalfLength + TrafficControl.PlayerHalfLength;
                if (Vector3.DistanceSquared(_positions[i], player.Position) > reach * reach) continue;
                if (!Overlap(a.Object, a.HalfWidth, a.HalfLength, player, PlayerHalfWidth, TrafficControl.PlayerHalfLength)) continue;
                var key = (long)i << 32 | uint.MaxValue;
                _touchingNow.Add(key);
                if (!_touching.Contains(key)) PlayerContacts++;
            }
        _touching.Clear();
        _touching.UnionWith(_touchingNow);
    }

    /// <summary>Whether two footprints (rectangles on the ground, turned with their vehicles) overlap.</summary>
    public static bool Overlap(TrafficDriver a, TrafficDriver b) =>
        Overlap(a.Object, a.HalfWidth, a.HalfLength, b.Object, b.HalfWidth, b.HalfLength);

    private static bool Overlap(SceneObject a, float aHalfWidth, float aHalfLength, SceneObject b, float bHalfWidth, float bHalfLength)
    {
        Vector2 aRight = Flat(a.Right), aForward = Flat(a.Forward), bRight = Flat(b.Right), bForward = Flat(b.Forward);
        Span<Vector2> axes = [aRight, aForward, bRight, bForward];
        var d = Flat(b.Position - a.Position, normalise: false);
        foreach (var axis in axes)
        {
            var ra = aHalfWidth * MathF.Abs(Vector2.Dot(aRight, axis)) + aHalfLength * MathF.Abs(Vector2.Dot(aForward, axis));
            var rb = bHalfWidth * MathF.Abs(Vector2.Dot(bRight, axis)) + bHalfLength * MathF.Abs(Vector2.Dot(bForward, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v, bool normalise = true)
    {
        var f = new Vector2(v.X, v.Z);
        return normalise && f.LengthSquared() > 1e-10f ? Vector2.Normalize(f) : f;
    }
}
