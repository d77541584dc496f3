namespace Archipel.Persistence;

/// <summary>
/// What the game's life cycle asks of the device beyond files: the display, the frame pace, the
/// window, and handing things to the system (links, the file manager, a file chooser).
/// </summary>
public interface IGameDevice
{
    /// <summary>The screen's size in pixels; (0, 0) when unknown.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>The screen's refresh rate in frames per second; 0 when unknown.</summary>
    int RefreshRate { get; }

    /// <summary>True where a window suits better than the full screen until the player chooses (a desktop).</summary>
    bool StartsWindowed { get; }

    /// <summary>Sets the frame pace; a null rate means the platform's default.</summary>
    void SetFrameRate(int? framesPerSecond, bool verticalSync);

    /// <summary>Switches between a window (true) and the full screen (false).</summary>
    void SetWindowed(bool windowed);

    /// <summary>Whether the game keeps ticking while unfocused or minimised.</summary>
    void SetRunInBackground(bool runInBackground);

    /// <summary>Asks the app to end after the current frame.</summary>
    void Quit();

    /// <summary>Opens a link (web, mail, folder) with the system's opener.</summary>
    void OpenUrl(string url);

    /// <summary>Offers the file to the player to pass on, with a subject and a text.</summary>
    void ShareFile(string path, string subject, string body);

    /// <summary>Lets the player choose a file; the callback gets the chosen path, or is not called.</summary>
    void PickFile(Action<string> picked);
}
