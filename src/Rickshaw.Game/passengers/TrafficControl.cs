using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// Keeps the town's traffic flowing without a scrape: every traffic vehicle keeps its distance
/// from whatever stands on its lane ahead (other traffic, the player's vehicle), slows for its
/// turns, and enters a junction only when the junction is its own: one vehicle at a time, first
/// come first served, never while the player's vehicle is in it or about to be. Nor does it come
/// to a stand in the bay the player is making for: a car waiting there would block the way in.
/// </summary>
public sealed class TrafficControl : Component
{
    public RoadGraph Roads = null!;
    public List<TrafficDriver> Cars = new();
    private Vector3[] _positions = [];
    // The vehicles in order of their x, with those x: a driver looks only at the run of them
    // whose x falls in the box of its look-ahead, not at every vehicle in town.
    private int[] _byX = [];
    private float[] _xs = [];

    /// <summary>Gap kept to what stands ahead, bumper to bumper, metres.</summary>
    public const float MinimumGap = 2.5f;
    /// <summary>How far down its lane a driver looks, metres.</summary>
    public const float LookAhead = 30f;
    /// <summary>Something this near the middle of the lane is in the lane.</summary>
    public const float LaneHalfWidth = 1.6f;
    public const float Acceleration = 2.5f;
    /// <summary>The braking a driver plans with; harder braking is there when something cuts in.</summary>
    public const float ComfortableBraking = 3.5f;
    public const float HardBraking = 8f;
    public const float TurnSpeed = 4.5f;
    /// <summary>A junction is asked for this far before it.</summary>
    public const float RequestRange = 16f;
    /// <summary>Half the length of the player's vehicle, for the gap kept behind it.</summary>
    public const float PlayerHalfLength = 1.6f;
    /// <summary>Seconds a player's vehicle is given to clear a junction it drives toward.</summary>
    private const float PlayerLead = 1.5f;
    private const float PlayerMargin = 2.5f;
    private const float FindPlayerEvery = 0.5f;
    /// <summary>Beyond this from the player a vehicle's wheels are too small to be seen turning.</summary>
    private const float WheelsSeenWithin = 90f;

    private TrafficDriver?[] _holder = [];
    private List<TrafficDriver>[] _queue = [];
    private SceneObject? _player;
    private RigidBody? _playerBody;
    private float _findPlayerIn;
    private SceneObject? _bay;
    private float _findBayIn;

    /// <summary>The player's vehicle, once it is in the scene.</summary>
    public SceneObject? Player => _player;

    /// <summary>The traffic vehicle that holds junction <paramref name="junction"/> (it is in it or
    /// cleared to enter it), or null.</summary>
    public TrafficDriver? HolderOf(int junction) => junction >= 0 && junction < _holder.Length ? _holder[junction] : null;

    protected override void OnStart()
    {
        _holder = new TrafficDriver?[Roads.JunctionCount];
        _queue = new List<TrafficDriver>[Roads.JunctionCount];
        // Room for every arm's queue up front: a queue that grew in play would make garbage.
        for (var i = 0; i < _queue.Length; i++) _queue[i] = new List<TrafficDriver>(8);
    }

    protected override void EachFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        FindPlayer(dt);
        FindBay(dt);
        // Every vehicle looks at every other's place: each read once a frame, not once a pair
        // (a world position is worked out up the hierarchy each time it is read).
        if (_positions.Length < Cars.Count)
        {
            _positions = new Vector3[Cars.Count];
            _byX = new int[Cars.Count];
            _xs = new float[Cars.Count];
        }
        for (var i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            car.Locate();
            _positions[i] = car.Position;
            _byX[i] = i;
            _xs[i] = _positions[i].X;
            car.NearPlayer = _player is not null
                             && Vector3.DistanceSquared(_positions[i], _player.Position) < WheelsSeenWithin * WheelsSeenWithin;
        }
        // Sorted by float keys: the comparer overloads would allocate a delegate every frame.
        Array.Sort(_xs, _byX, 0, Cars.Count);
        foreach (var car in Cars) KeepJunctions(car);
        for (var i = 0; i < Cars.Count; i++) Drive(Cars[i], i, dt);
    }

    private void FindPlayer(float dt)
    {
        if (_player is { Destroyed: false, ActiveInScene: true }) return;
        _player = null;
        _findPlayerIn -= dt;
        if (_findPlayerIn > 0) return;
        _findPlayerIn = FindPlayerEvery;
        _player = Scene.FindWithTag(TriggerTags.Player);
        _playerBody = _player?.GetComponent<RigidBody>();
    }

    /// <summary>The pick or drop bay in play: one at a time, and none between a pick and the drop
    /// that follows it.</summary>
    private void FindBay(float dt)
    {
        if (_bay is { Destroyed: false, ActiveInScene: true }) return;
        _bay = null;
        _findBayIn -= dt;
        if (_findBayIn > 0) return;
        _findBayIn = FindPlayerEvery;
        _bay = Scene.FindWithTag(TriggerTags.PickPoint) ?? Scene.FindWithTag(TriggerTags.DropPoint);
    }

    /// <summary>Takes the junction a vehicle is in, lets go of the one it has left, and asks for
    /// the next one on its way once it is near.</summary>
    private void KeepJunctions(TrafficDriver car)
    {
        var path = car.Path;
        var here = path.JunctionOf(car.Segment);
        if (car.Inside >= 0 && car.Inside != here && !Roads.InJunction(car.Inside, car.Position - car.Object.Forward * car.HalfLength))
            Release(car, car.Inside);
        if (here >= 0 && car.Inside != here)
        {
            if (car.Granted == here) car.Granted = -1;
            Leave(car, here);
            _holder[here] ??= car;
            car.Inside = here;
        }

        var (next, toMouth) = NextJunction(car);
        car.NextJunction = next;
        car.ToNextJunction = toMouth;
        if (next < 0 || next == car.Inside) return;
        // The player's vehicle between it and the junction gets there first: a vehicle cleared to
        // enter behind it would hold the junction the player waits at, while waiting behind the player.
        var playerFirst = PlayerAheadWithin(car, toMouth);
        if (car.Granted == next)
        {
            if (!playerFirst) return;
            _holder[next] = null;
            car.Granted = -1;
        }
        if (car.Queued != next)
        {
            if (car.Queued >= 0) Leave(car, car.Queued);
            _queue[next].Add(car);
            car.Queued = next;
        }
        if (_holder[next] is null && _queue[next][0] == car && !playerFirst && !PlayerClaims(next))
        {
            _holder[next] = car;
            car.Granted = next;
            Leave(car, next);
        }
    }

    private void Release(TrafficDriver car, int junction)
    {
        if (_holder[junction] == car) _holder[junction] = null;
        car.Inside = -1;
    }

    private void Leave(TrafficDriver car, int junction)
    {
        _queue[junction].Remove(car);
        if (car.Queued == junction) car.Queued = -1;
    }

    /// <summary>Whether the player's vehicle stands in the vehicle's lane within <paramref name="distance"/> ahead.</summary>
    private bool PlayerAheadWithin(TrafficDriver car, float distance)
    {
        if (_player is null) return false;
        var reach = distance + car.HalfLength + PlayerHalfLength;
        if (Vector3.DistanceSquared(car.Position, _player.Position) > reach * reach) return false;
        var along = PathAhead.DistanceTo(car.Path.PointSpan, true, car.Segment, car.Position, _player.Position, reach, LaneHalfWidth);
        return along <= reach;
    }

    /// <summary>The player's vehicle is in the junction, or so near it at its speed that it may be soon.</summary>
    private bool PlayerClaims(int junction)
    {
        if (_player is null) return false;
        var speed = _playerBody?.Velocity.Length() ?? 0;
        return Roads.InJunction(junction, _player.Position, PlayerMargin + speed * PlayerLead);
    }

    /// <summary>The first junction ahead on the vehicle's loop within asking range, and how far to its mouth.</summary>
    private static (int Junction, float Distance) NextJunction(TrafficDriver car)
    {
        var path = car.Path;
        var entry = path.NextJunctionEntry(car.Segment);
        if (entry < 0) return (-1, 0);
        var distance = path.Ahead(car.Along, path.StartOf(entry));
        return distance <= RequestRange ? (path.JunctionOf(entry), distance) : (-1, 0);
    }

    private void Drive(TrafficDriver car, int index, float dt)
    {
        if (car.HaltedForPlayer)
        {
            car.Speed = 0;
            car.StoppedFor += dt;
            return;
        }
        var wanted = car.CruiseSpeed;
        var path = car.Path;

        // Turns: at turning speed on a bend, and braking in good time for the next one.
        var bend = path.NextBend(car.Segment);
        if (bend >= 0)
        {
            var distance = bend == car.Segment ? 0 : path.Ahead(car.Along, path.StartOf(bend));
            if (distance <= LookAhead) wanted = MathF.Min(wanted, MathF.Sqrt(TurnSpeed * TurnSpeed + 2 * ComfortableBraking * distance));
        }

        // A junction that is not its own yet: stop with the nose at its mouth.
        var next = car.NextJunction;
        var toMouth = car.ToNextJunction;
        if (next >= 0 && car.Granted != next && car.Inside != next)
            wanted = MathF.Min(wanted, StoppingSpeed(ShortOfBay(car, _positions[index], toMouth - car.HalfLength - 0.5f, float.PositiveInfinity)));

        // Whatever stands in the lane ahead. Nothing farther off than the look-ahead and the
        // lane's half width can be within the look-ahead along the lane, however it bends; nor
        // can anything outside the box of its look-ahead, where most of a hundred vehicles stand.
        var gap = float.PositiveInfinity;
        const float reach = LookAhead + LaneHalfWidth;
        var here = _positions[index];
        var lane = PathAhead.ReachOf(path.PointSpan, true, car.Segment, here, LookAhead, LaneHalfWidth);
        for (var k = FirstAtOrAfter(lane.Min.X); k < Cars.Count && _xs[k] <= lane.Max.X; k++)
        {
            var i = _byX[k];
            var there = _positions[i];
            if (i == index || !lane.Holds(there) || Vector3.DistanceSquared(there, here) > reach * reach) continue;
            var along = PathAhead.DistanceTo(path.PointSpan, true, car.Segment, here, there, LookAhead, LaneHalfWidth);
            gap = MathF.Min(gap, along - car.HalfLength - Cars[i].HalfLength);
        }
        var playerAlong = float.PositiveInfinity;
        if (_player is not null && lane.Holds(_player.Position) && Vector3.DistanceSquared(_player.Position, here) < reach * reach)
        {
            playerAlong = PathAhead.DistanceTo(path.PointSpan, true, car.Segment, here, _player.Position, LookAhead, LaneHalfWidth);
            gap = MathF.Min(gap, playerAlong - car.HalfLength - PlayerHalfLength);
        }
        if (!float.IsPositiveInfinity(gap)) wanted = MathF.Min(wanted, StoppingSpeed(ShortOfBay(car, here, gap - MinimumGap, playerAlong)));

        car.Speed = wanted < car.Speed
            ? MathF.Max(wanted, car.Speed - HardBraking * dt)
            : MathF.Min(wanted, car.Speed + Acceleration * dt);
        car.Mover.Speed = car.Speed;
        car.StoppedFor = car.Speed < 0.3f ? car.StoppedFor + dt : 0;
    }

    /// <summary>The first place in the x order whose x is at least <paramref name="x"/>.</summary>
    private int FirstAtOrAfter(float x)
    {
        int low = 0, high = Cars.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_xs[middle] < x) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>How far the vehicle's nose may go before it stops, when whatever stands ahead leaves
    /// it <paramref name="room"/>: no further than the near edge of the bay in play, when stopping
    /// with the room it has would leave it standing in the bay, or between the bay and the player's
    /// vehicle <paramref name="playerAlong"/> metres ahead in its lane, which may back up into it. Once
    /// its nose is in the bay it keeps the room it has: it cannot back out.</summary>
    private float ShortOfBay(TrafficDriver car, Vector3 here, float room, float playerAlong)
    {
        if (_bay is null) return room;
        var reach = LookAhead + car.HalfLength + ParkingBay.Length;
        if (Vector3.DistanceSquared(_bay.Position, here) > reach * reach) return room;
        var toMiddle = PathAhead.DistanceTo(car.Path.PointSpan, true, car.Segment, here, _bay.Position, reach, LaneHalfWidth);
        if (float.IsPositiveInfinity(toMiddle)) return room;
        var nearEdge = toMiddle - ParkingBay.Length / 2 - car.HalfLength;
        var farEdge = toMiddle + ParkingBay.Length / 2 + car.HalfLength;
        // Room enough to stop clear past it, or the nose already in it. A player who has passed the
        // bay is told to back up to it from as far as a route backs up: a vehicle stopped behind
        // them then would stand in the way, and halted by the player backing up to its nose, in the bay.
        var playerBacksUp = playerAlong > toMiddle && playerAlong - toMiddle <= RoadGraph.FurthestReverse;
        if (room >= farEdge && !playerBacksUp || nearEdge < 0) return room;
        return MathF.Min(room, nearEdge - 0.5f);
    }

    /// <summary>The speed from which planned braking stops within <paramref name="distance"/>.</summary>
    private static float StoppingSpeed(float distance) => distance <= 0 ? 0 : MathF.Sqrt(2 * ComfortableBraking * distance);

}
