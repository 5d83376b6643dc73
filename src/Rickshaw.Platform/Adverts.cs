using Rickshaw.Platform.Logging;

namespace Rickshaw.Platform;

/// <summary>
/// The advertising service the game's advert layer asks for adverts. It loads and shows them
/// without holding up the game, and returns nothing the game waits for.
/// </summary>
public interface IAdvertService
{
    void ShowBanner();

    /// <summary>A full-screen advert of <paramref name="kind"/> ("result", "exit", "pause",
    /// "level menu") with its order number and that order's advert sources, first choice first.</summary>
    void ShowFullScreen(string kind, int order, IReadOnlyList<string> sources);
}

/// <summary>Where no adverts can be shown (the desktop, headless runs): each request is a line in
/// the log at info level, so a run shows which adverts a phone would have shown, and when.</summary>
public sealed class LoggedAdverts(GameLog log) : IAdvertService
{
    public void ShowBanner() => log.Info("advert request: banner");

    public void ShowFullScreen(string kind, int order, IReadOnlyList<string> sources) =>
        log.Info($"advert request: {kind}, order {order}");
}
