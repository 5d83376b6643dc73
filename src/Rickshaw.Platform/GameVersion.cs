using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>The game's version as the build stamped it (set once, in Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
