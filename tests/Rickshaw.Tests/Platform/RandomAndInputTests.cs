/*
 * Checks that seeded random numbers repeat and spread evenly, and that button and axis states
 * follow the host's input frame by frame. The input test changes the host's controls between
 * frames and notes what the engine reports after each one.
 */
using Rickshaw.Platform;
using Rickshaw.Platform.Input;

namespace Rickshaw.Tests.Platform;

public class RandomAndInputTests
{
    [Fact]
    public void The_same_seed_gives_the_same_whole_numbers_spread_over_the_whole_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(7);
        // Starts from another seed on purpose: reseeding must wipe out the earlier state entirely.
        b.Reseed(42);
        var drawsA = Enumerable.Range(0, 2000).Select(_ => a.Range(3, 8)).ToList();
        var drawsB = Enumerable.Range(0, 2000).Select(_ => b.Range(3, 8)).ToList();
        Assert.Equal(drawsA, drawsB);
        Assert.Equal([3, 4, 5, 6, 7], drawsA.Distinct().Order());
        // Uniform: each of five values near 400 of 2000.
        Assert.All(drawsA.GroupBy(v => v), g => Assert.InRange(g.Count(), 300, 500));
        // The upper bound is excluded, yet an empty range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Buttons_read_down_on_the_first_held_frame_and_up_on_the_first_released_one()
    {
        var f = new Fixture((_, _) => { });
        var input = f.Engine.Input;
        var seen = new List<string>();
        void Frame()
        {
            f.Host.RunFrames(1);
            seen.Add($"{input.GetButton(InputNames.Brake)}/{input.GetButtonDown(InputNames.Brake)}/{input.GetButtonUp(InputNames.Brake)}/{input.GetAxis(InputNames.Vertical)}");
        }
        f.Host.Input.Hold(InputNames.Brake);
        // Beyond the axis limit: 3 must read as 1, while -0.5 below passes unchanged.
        f.Host.Input.SetAxis(InputNames.Vertical, 3f);
        Frame();
        Frame();
        f.Host.Input.Release(InputNames.Brake);
        f.Host.Input.SetAxis(InputNames.Vertical, -0.5f);
        Frame();
        Frame();
        Assert.Equal(["True/True/False/1", "True/False/False/1", "False/False/True/-0.5", "False/False/False/-0.5"], seen);
    }
}
