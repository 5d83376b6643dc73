using Rickshaw.Platform.Rendering;

namespace Rickshaw.Content.World;

/// <summary>Field checks shared by the world's data files; each returns the problem or null.</summary>
internal static class DataChecks
{
    public static string? Color(string where, string? value)
    {
        if (value is not null)
        {
            try
            {
                Rgba.Parse(value);
                return null;
            }
            catch (FormatException) { }
        }
        return $"{where}: '{value}' is not a colour #rrggbb";
    }

    public static string? Range(string where, float value, float min, float max) =>
        value >= min && value <= max ? null : $"{where}: {value} is outside {min}..{max}";
}
