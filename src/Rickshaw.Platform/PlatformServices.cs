namespace Rickshaw.Platform;

/// <summary>What the game asks of the machine it runs on, beyond drawing and input.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the player's browser.</summary>
    void OpenUrl(string url);

    /// <summary>Ends the application after this frame.</summary>
    void Quit();

    /// <summary>Whether the game asked to end; the host stops after the frame.</summary>
    bool QuitRequested { get; }
}

/// <summary>Services of a run without a window: nothing opens, quitting only raises a flag.</summary>
public sealed class HeadlessServices : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
}
