namespace Rickshaw.Platform;

/// <summary>What the game asks of the machine it runs on, beyond drawing and input.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the player's browser. Returns whether it was handed on to
    /// the browser; false when it was refused or nothing could open it.</summary>
    bool OpenUrl(string url);

    /// <summary>Ends the application after this frame.</summary>
    void Quit();

    /// <summary>Whether the game asked to end; the host stops after the frame.</summary>
    bool QuitRequested { get; }
}

/// <summary>Services of a run without a window: nothing opens, quitting only raises a flag.</summary>
public sealed class HeadlessServices : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();
    /// <summary>What <see cref="OpenUrl"/> answers, as a machine with or without a browser would.</summary>
    public bool BrowserOpens = true;
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return BrowserOpens;
    }

    public void Quit() => QuitRequested = true;
}
