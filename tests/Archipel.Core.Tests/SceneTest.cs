using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests;

/// <summary>
/// Base of tests that need a scene: each test gets a fresh headless scene of its own (xunit makes
/// a new instance per test), so nothing leaks between tests and classes run in parallel. The
/// managers a fixture asks for come from the game's composition, in the game's order, with no
/// content: fixtures define what they need.
/// </summary>
public abstract class SceneTest : IDisposable
{
    /// <summary>The composition's devices for fixtures: headless, and no definitions but the test's own.</summary>
    protected static readonly GameDevices FixtureDevices = new() { WithoutContent = true };

    protected SceneTest(ScenePart parts = ScenePart.None)
    {
        WallClock = new FakeWallClock(HeadlessPlatform.DefaultStart);
        RealTime = new FakeRealTime();
        LogLines = new MemoryLog();
        Preferences = new MemoryPreferences();
        Platform = HeadlessPlatform.Create(
            dataFolder: Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N")),
            wallClock: WallClock,
            realTime: RealTime,
            preferences: Preferences,
            log: LogLines);
        Scene = new Scene(Platform);
        try
        {
            GameComposition.Compose(parts, FixtureDevices);
        }
        catch
        {
            Scene.Dispose();
            throw;
        }
    }

    protected Scene Scene { get; }

    protected PlatformServices Platform { get; }

    protected FakeWallClock WallClock { get; }

    protected FakeRealTime RealTime { get; }

    protected MemoryLog LogLines { get; }

    protected MemoryPreferences Preferences { get; }

    protected IEnumerable<string> Warnings => LogLines.Messages(LogLevel.Warning);

    protected IEnumerable<string> Errors => LogLines.Messages(LogLevel.Error);

    public virtual void Dispose()
    {
        Scene.Dispose();
        if (Directory.Exists(Platform.DataFolder))
        {
            Directory.Delete(Platform.DataFolder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
