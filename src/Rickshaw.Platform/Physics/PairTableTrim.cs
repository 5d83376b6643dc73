using System.Reflection;
using Jitter2.Collision;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Keeps the Jitter tree's table of candidate pairs about as small as the pairs in it. Jitter walks
/// every slot of that table in every step, and never lets it shrink below 16,384 slots (128 KB)
/// however few pairs it holds: in the physics benchmark's street (30 traffic bodies, 40 triggers)
/// a step took a median 49 us untrimmed and 39 us trimmed, a fifth of the step (`dotnet run -c
/// Release --project bench/Rickshaw.Bench -- physics`, four runs of each taking turns). The table is
/// a private part of the library, reached by reflection; when a later version no longer has it, or
/// its resize takes or gives something else, nothing is trimmed and the steps cost what they did.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Slots kept at the least: walked in about a microsecond.</summary>
    internal const int SmallestTable = 1024;
    // Trimmed once its pairs fill less than an eighth of it, to four slots a pair: Jitter doubles it
    // again at half full, so a count wavering about one size does not resize it every step.
    private const int TrimBelowShare = 8;
    private const int SlotsPerPair = 4;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private readonly DynamicTree _tree;
    // Bound once: calling through reflection would box the size and make an argument array each time.
    private readonly Action<int>? _resize;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        _resize = BindResize(PairsField?.GetValue(tree));
    }

    /// <summary>The table's own resize, bound once, or null when it has none of that shape.</summary>
    internal static Action<int>? BindResize(object? table)
    {
        var resize = table?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (resize is null || resize.ReturnType != typeof(void)) return null;
        try
        {
            return resize.CreateDelegate<Action<int>>(table);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Shrinks the table when it is far larger than its pairs need; called after a step.</summary>
    public void Trim()
    {
        if (_resize is null) return;
        var (slots, count) = _tree.HashSetInfo;
        if (slots <= SmallestTable || count * TrimBelowShare >= slots) return;
        var size = SmallestTable;
        while (size < count * SlotsPerPair) size *= 2;
        _resize(size);
    }
}
