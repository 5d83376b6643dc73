namespace Rickshaw.Content.World;

/// <summary>
/// How a block of tall buildings cuts its walls into windows: how high the windows sit and stand,
/// how far apart the piers between them are, how wide, and how much lighter or darker than the
/// wall the piers and the glass are.
/// </summary>
public sealed record FacadeDesign(string Name, float Sill, float WindowHeight, float PierSpacing, float PierWidth, float PierShade, float WindowShade)
{
    public static readonly IReadOnlyList<FacadeDesign> All =
    [
        new("grid", Sill: 1.0f, WindowHeight: 1.3f, PierSpacing: 2.6f, PierWidth: 0.5f, PierShade: 1f, WindowShade: 1f),
        new("tall windows", Sill: 0.6f, WindowHeight: 1.9f, PierSpacing: 2.1f, PierWidth: 0.35f, PierShade: 0.85f, WindowShade: 0.9f),
        new("light frames", Sill: 1.0f, WindowHeight: 1.2f, PierSpacing: 3.0f, PierWidth: 0.6f, PierShade: 1.3f, WindowShade: 1.15f),
        new("wide panes", Sill: 0.9f, WindowHeight: 1.5f, PierSpacing: 4.0f, PierWidth: 0.8f, PierShade: 0.7f, WindowShade: 1.25f),
    ];

    /// <summary>The design of the block at column <paramref name="x"/>, row <paramref name="z"/> of
    /// the town's grid. Stepping one block along a row moves one design on, one along a column
    /// two: a block never shares its design with any of the eight round it.</summary>
    public static FacadeDesign For(int x, int z) => All[(((x + 2 * z) % All.Count) + All.Count) % All.Count];
}
