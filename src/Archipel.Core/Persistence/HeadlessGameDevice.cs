namespace Archipel.Persistence;

/// <summary>A device without a screen: it notes what it was asked, for tests and the tool.</summary>
public sealed class HeadlessGameDevice : IGameDevice
{
    public (int Width, int Height) ScreenSize { get; set; } = (1080, 1920);

    public int RefreshRate { get; set; } = 60;

    public bool StartsWindowed { get; set; }

    /// <summary>The last frame pace set: (null rate = default, vertical sync).</summary>
    public (int? Rate, bool VerticalSync) FrameRate { get; private set; } = (null, true);

    public bool? Windowed { get; private set; }

    public bool? RunInBackground { get; private set; }

    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    public List<(string Path, string Subject, string Body)> SharedFiles { get; } = [];

    /// <summary>The path the next file choice returns; none cancels it.</summary>
    public string? NextPickedFile { get; set; }

    public void SetFrameRate(int? framesPerSecond, bool verticalSync) => FrameRate = (framesPerSecond, verticalSync);

    public void SetWindowed(bool windowed) => Windowed = windowed;

    public void SetRunInBackground(bool runInBackground) => RunInBackground = runInBackground;

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void ShareFile(string path, string subject, string body) => SharedFiles.Add((path, subject, body));

    public void PickFile(Action<string> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        if (NextPickedFile is { } path)
        {
            picked(path);
        }
    }
}
