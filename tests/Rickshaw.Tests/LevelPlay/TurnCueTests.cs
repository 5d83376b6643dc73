using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Game.LevelPlay.TurnCue;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The warning of the next turn: which way, and how far ahead its bend begins, on routes
/// as the roads plan them.</summary>
public class TurnCueTests
{
    // Four roads each way, 44 m apart: junction (1, 1) stands at (-22, -22), its turns begin 6.5 m
    // short of its middle. Heading north on road 1 the lane runs at x = -23.75.
    private static readonly RoadGraph Roads = new(new RoadGrid(Columns: 4, Rows: 4, Pitch: 44, RoadWidth: 8, LaneWidth: 3.5f));
    private static readonly Vector3 North = Vector3.UnitZ;
    private const float Within = 110;

    public static TheoryData<string, Vector3, Vector3, Vector3, Way, float> Cases() => new()
    {
        // A right turn crosses the other lane: its arc begins a little further on than a left turn's.
        { "right at the next junction", new(-23.75f, 0, -55), North, new(10, 0, -19), Way.Right, 28f },
        { "left at the next junction", new(-23.75f, 0, -55), North, new(-50, 0, -25), Way.Left, 26.5f },
        // Straight over one junction is no turn: the next one's right turn is told.
        { "straight on, then right", new(-23.75f, 0, -55), North, new(10, 0, 25), Way.Right, 72f },
        // Overshot the turn: the way back begins with turning round on the road.
        { "turn round after an overshoot", new(-23.75f, 0, -0.5f), North, new(4.5f, 0, -18.8f), Way.Round, 2f },
        // The bay ahead at the far kerb: crossing over to it is not a turn.
        { "bay ahead across the road", new(-20.25f, 0, 12), -North, new(-25.2f, 0, -8), Way.None, 0 },
        // The next turn lies beyond what is told.
        { "turn too far ahead to tell", new(-23.75f, 0, -55), North, new(10, 0, 66 - 2.8f), Way.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_turn_is_told_with_its_way_and_the_distance_to_its_bend(string situation, Vector3 at, Vector3 heading, Vector3 goal,
        Way way, float metres)
    {
        var route = new List<Vector3>();
        Assert.True(Roads.FindRouteFrom(at, heading, goal, route), situation);
        var (told, distance) = NextTurn(route, at, heading, Within);
        Assert.Equal(way, told);
        if (way != Way.None) Assert.InRange(distance, metres - 1.5f, metres + 1.5f);
    }

    [Fact]
    public void A_turn_is_behind_the_rickshaw_once_it_faces_the_new_road_not_while_it_runs_on_past_it()
    {
        var route = new List<Vector3>();
        Assert.True(Roads.FindRouteFrom(new Vector3(-23.75f, 0, -55), North, new Vector3(10, 0, -19), route));
        // Swung round early at the start of the right turn, already facing east along the new road.
        Assert.Equal(Way.None, NextTurn(route, new Vector3(-22.5f, 0, -27f), Vector3.UnitX, Within).Way);
        // Turned on past the new road towards its kerb: made too, and "now" must not turn it further.
        Assert.Equal(Way.None, NextTurn(route, new Vector3(-22.5f, 0, -27f), Vector3.Normalize(new Vector3(1, 0, -1)), Within).Way);
        // Facing on along the old road at the same spot, or only half round, the turn is still to be made.
        Assert.Equal(Way.Right, NextTurn(route, new Vector3(-22.5f, 0, -27f), North, Within).Way);
        Assert.Equal(Way.Right, NextTurn(route, new Vector3(-22.5f, 0, -27f), Vector3.Normalize(new Vector3(1, 0, 1)), Within).Way);
        // Running on straight over the junction, beside the turn's curve: still to be made, now.
        foreach (var past in new[] { 0f, 3f, 6f })
            Assert.Equal((Way.Right, 0f), NextTurn(route, new Vector3(-23.75f, 0, -22 + past), North, Within));
    }

    [Fact]
    public void In_play_the_first_turn_is_told_from_a_hundred_metres_and_counts_down_in_finer_steps_near_it_to_now()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Host.RunSeconds(0.5);
        var marking = gm.NewPickPointWay[3].GetComponent<LineRibbon>()!.Points.ToList();
        var roads = run.Scene.FindComponent<RoadNetwork>()!.Roads;
        // The bend begins where the route enters the square of the first junction it turns at.
        var turn = RouteTurn.First(marking, roads);
        var bendAlong = turn.Along;
        var words = turn.IsRight ? "Turn right" : "Turn left";

        var card = run.Widget("TurnCue");
        var text = card.FindChild("TurnText")!.GetComponent<TextLabel>()!;
        string Seen(float metresBefore)
        {
            var p = PointAlong(marking, bendAlong - metresBefore);
            var ahead = Vector3.Normalize(PointAlong(marking, bendAlong - metresBefore + 1) - p);
            gm.Player.SetPositionAndRotation(p + new Vector3(0, 0.3f, 0), SceneObject.LookRotation(ahead, Vector3.UnitY));
            run.Host.RunFrames(2);
            return card.ActiveSelf ? text.Text : "";
        }
        Assert.Equal(words + " in 100 m", Seen(95));
        Assert.Equal(words + " in 50 m", Seen(42));
        // Slowing for it, the figure keeps moving.
        Assert.Equal(words + " in 25 m", Seen(23));
        Assert.Equal(words + " in 15 m", Seen(12));
        // A right turn's wider arc is turned into later than a left's.
        Assert.Equal(turn.IsRight ? words + " in 10 m" : words + " now", Seen(8));
        Assert.Equal(words + " now", Seen(4));
        Assert.Equal(turn.IsRight ? TurnCue.RightPicture : TurnCue.LeftPicture, card.FindChild("TurnArrow")!.GetComponent<Image>()!.Picture);

        // Parked in the bay there is nothing to tell.
        run.Ui.ParkingImage.Object.SetActive(true);
        run.Host.RunFrames(1);
        Assert.False(card.ActiveSelf);
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 12));

    /// <summary>Driven as a person drives it, the card never flips to another way and back within
    /// two seconds, and while the rickshaw rolls on towards the turn told, its figure only falls
    /// and never stands still for long.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Driven_through_a_level_the_turn_card_holds_its_way_and_counts_down(int level)
    {
        var run = GamePlayRun.Start(level);
        var card = run.Widget("TurnCue");
        var text = card.FindChild("TurnText")!.GetComponent<TextLabel>()!;
        var body = run.Gm.Player is { } p0 ? p0.GetComponent<Rickshaw.Platform.Physics.RigidBody>() : null;
        var faults = new List<string>();
        var shown = new List<(double At, string Way)>();
        string? lastText = null;
        double movedSince = 0;
        void Watch()
        {
            var now = run.Engine.Time.GameSeconds;
            var player = run.Gm.Player;
            if (player is null) return;
            body ??= player.GetComponent<Rickshaw.Platform.Physics.RigidBody>();
            var t = card.ActiveSelf ? text.Text : null;
            var way = t is null ? null : t.StartsWith("Turn round") ? "round" : t.StartsWith("Turn left") ? "left" : "right";
            if (way is not null && (shown.Count == 0 || shown[^1].Way != way))
            {
                // A -> B -> A within 2 s.
                if (shown.Count >= 2 && shown[^2].Way == way && now - shown[^2].At < 2 && shown[^1].At - shown[^2].At < 2)
                    faults.Add($"{now:F1} s: {shown[^2].Way} -> {shown[^1].Way} -> {way}");
                shown.Add((now, way));
            }
            // Rolling on: a figure that stands while the rickshaw covers its step and more has
            // stopped counting (steps of 10 m, 5 m within 30 m).
            var forward = body is null ? 0 : MathF.Max(0, Vector3.Dot(body.Velocity, player.Forward));
            if (t != lastText) (lastText, movedSince) = (t, 0);
            else movedSince += forward * run.Engine.Time.DeltaTime;
            if (t is not null && !t.EndsWith("now") && movedSince > 14)
            {
                faults.Add($"{now:F1} s: '{t}' stood over {movedSince:F0} m of driving");
                movedSince = double.NegativeInfinity;
            }
        }
        new KeyboardDriver(run).Play(400, Watch);
        Assert.True(run.Ui.Complete_Pannel.ActiveInScene, $"level {level + 1} not finished");
        Assert.Empty(faults);
    }

    private static Vector3 PointAlong(List<Vector3> points, float distance)
    {
        for (var i = 1; i < points.Count; i++)
        {
            var step = Vector3.Distance(points[i - 1], points[i]);
            if (distance <= step) return Vector3.Lerp(points[i - 1], points[i], MathF.Max(0, distance) / step);
            distance -= step;
        }
        return points[^1];
    }
}
