namespace Rickshaw.Platform;

/// <summary>Uniform random whole numbers; seed it for runs that repeat.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <param name="seed">The seed; without one a seed is drawn, and kept so a run can be replayed.</param>
    public GameRandom(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next();
        _random = new Random(Seed);
    }

    /// <summary>The seed the numbers come from (a crash report names it, for <c>--seed</c>).</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
