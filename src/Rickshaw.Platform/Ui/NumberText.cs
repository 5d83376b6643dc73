using System.Globalization;

namespace Rickshaw.Platform.Ui;

/// <summary>
/// The text of a small whole number, made once for all: the HUD's clock and speedometer change
/// their figures every second or so, and a fresh string each time is garbage in such frames.
/// </summary>
public static class NumberText
{
    private static readonly string[] Texts = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int n) => (uint)n < Texts.Length ? Texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
