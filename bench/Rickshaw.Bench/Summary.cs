using System.Globalization;

namespace Rickshaw.Bench;

/// <summary>
/// A benchmark's one-line result, printed after its own figures in a form <c>all</c> picks out of
/// its output and puts in the table: what was measured, the figure, the target, met or not.
/// </summary>
public static class Summary
{
    public const string Prefix = "summary\t";

    public static void Print(string measure, string figure, string target, bool met) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{measure}\t{figure}\t{target}\t{(met ? "met" : "MISSED")}"));

    /// <summary>Reads a line printed by <see cref="Print"/>; null for any other line.</summary>
    public static string[]? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var cells = line[Prefix.Length..].Split('\t');
        return cells.Length == 4 ? cells : null;
    }
}
