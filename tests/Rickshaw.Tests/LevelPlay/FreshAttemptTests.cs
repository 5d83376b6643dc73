using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Rickshaw.Content;
using Rickshaw.Content.World;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>
/// What the town is laid out from is worked out once and shared by every attempt at a level; an
/// attempt must still start exactly as the first one did, whatever the last one changed.
/// </summary>
public class FreshAttemptTests
{
    private const int Seed = 7;

    [Fact]
    public void Every_attempt_starts_as_the_first_did_whatever_the_one_before_changed()
    {
        // A level whose tank does not last the fare: the autopilot refuels on the way to the pick-up.
        var level = TownLayout.Load().Levels.First(l => l.FuelStop is not null).Index;
        var run = GamePlayRun.Load(level, frameSeconds: 1f / 30f, seed: Seed);
        var autoplay = new AutoplayRun { Drive = true };
        var first = Begin(run, autoplay);

        // The first attempt is played on: refuelled, the passenger boarded and on the way to the
        // drop point, the traffic moved on, then the rickshaw thrown into a traffic vehicle.
        var passenger = run.Gm.Newpassenger[level].GetComponent<Animator>()!;
        var lowestFuel = 1f;
        var refuelled = false;
        run.Host.RunUntil(() =>
        {
            var fuel = run.Gm.imgPetrol.FillAmount;
            refuelled |= fuel > lowestFuel + 0.05f;
            lowestFuel = MathF.Min(lowestFuel, fuel);
            return refuelled && passenger.GetBool(ActorParameters.SitCar);
        }, limitSeconds: 400, "refuelling and boarding");
        // On towards the drop point, its route shown and planned.
        run.Host.RunUntil(() => run.Gm.NewDropPointWay[level].ActiveSelf, limitSeconds: 100, "the route to the drop point");
        run.Host.RunSeconds(3);
        Knock(run);
        Assert.NotEqual(first, Snapshot(run.Scene));

        Assert.Equal(first, Again(run, autoplay));
        // And once more straight after, with the second attempt's first seconds behind it.
        run.Host.RunSeconds(5);
        Assert.Equal(first, Again(run, autoplay));
        Assert.Equal(0, run.ErrorsLogged());
    }

    /// <summary>Loads the level afresh as the result panels' controls do, from the same random
    /// draws as the first attempt, and begins it.</summary>
    private static string Again(GamePlayRun run, AutoplayRun autoplay)
    {
        run.Engine.Random.Reseed(Seed);
        // The engine's clock is not the level's: it is set back to where the first attempt began,
        // so the times components note from it compare.
        run.Engine.Time.GameSeconds = 0;
        run.Engine.Scenes.LoadNow(GameSetup.GamePlayScene);
        return Begin(run, autoplay);
    }

    /// <summary>The level just loaded as it was built, then after its first frames under the autopilot.</summary>
    private static string Begin(GamePlayRun run, AutoplayRun autoplay)
    {
        var built = Snapshot(run.Scene);
        autoplay.Attach(run.Engine);
        run.Host.RunFrames(3);
        return built + "---- started\n" + Snapshot(run.Scene);
    }

    private static void Knock(GamePlayRun run)
    {
        var rickshaw = run.Gm.Player;
        var car = run.Scene.FindComponent<TrafficControl>()!.Cars
            .MinBy(c => Vector3.Distance(c.Object.Position, rickshaw.Position))!.Object;
        rickshaw.SetPositionAndRotation(car.Position - car.Forward * 6 + Vector3.UnitY * 0.3f, car.Rotation);
        rickshaw.GetComponent<RigidBody>()!.Velocity = car.Forward * 15;
        run.Host.RunFrames(20);
    }

    /// <summary>Every object of the scene in order, with its place and state, and every plain field
    /// of its components (flags, counts, timers, texts, positions).</summary>
    private static string Snapshot(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var o in scene.Objects)
        {
            if (o.Destroyed) continue;
            text.Append(CultureInfo.InvariantCulture,
                $"{o.Name} {o.Tag} {o.Layer} {o.ActiveSelf} {Round(o.Position)} {Round(o.Rotation)}\n");
            foreach (var c in o.Components)
            {
                text.Append(CultureInfo.InvariantCulture, $"  {c.GetType().Name} {c.Enabled}");
                for (var type = c.GetType(); type != typeof(Component) && type is not null; type = type.BaseType)
                    foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (Plain(field.GetValue(c)) is { } value) text.Append(' ').Append(field.Name).Append('=').Append(value);
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    private static string? Plain(object? value) => value switch
    {
        null => "none",
        float f => Round(f),
        double d => Round((float)d),
        Vector3 v => Round(v),
        Quaternion q => Round(q),
        string or bool or int or long or Enum => Convert.ToString(value, CultureInfo.InvariantCulture),
        // Lists of plain values (a route's points, texts); lists of objects are walked as objects.
        System.Collections.IList list when list.Cast<object?>().Select(Plain).ToList() is var items && !items.Contains(null) =>
            "[" + string.Join(",", items) + "]",
        _ => null,
    };

    // Tight enough for any real difference, loose enough for float noise in how a pose was reached.
    private static string Round(float f) => MathF.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture);
    private static string Round(Vector3 v) => $"({Round(v.X)},{Round(v.Y)},{Round(v.Z)})";
    private static string Round(Quaternion q) => $"({Round(q.X)},{Round(q.Y)},{Round(q.Z)},{Round(q.W)})";
}
