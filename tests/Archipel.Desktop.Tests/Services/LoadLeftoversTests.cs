using Archipel.Desktop.Services;

namespace Archipel.Desktop.Tests.Services;

public class LoadLeftoversTests
{
    // The compaction pauses the game for a few hundred milliseconds on a large save: it must
    // come once per load, after the load, and never on every focus change.
    [Fact]
    public void TheHeapIsCompactedOnceAfterEachLoadAndNeverDuringOne()
    {
        var leftovers = new LoadLeftovers();
        Assert.False(leftovers.WindowAway());

        leftovers.Track(loadingScreenShown: true);
        Assert.False(leftovers.WindowAway());

        leftovers.Track(loadingScreenShown: false);
        leftovers.Track(loadingScreenShown: false);
        Assert.True(leftovers.WindowAway());
        Assert.False(leftovers.WindowAway());

        leftovers.Track(loadingScreenShown: true);
        leftovers.Track(loadingScreenShown: false);
        Assert.True(leftovers.WindowAway());
    }

    // The parsed save is garbage once the replay starts: one background collection then, per
    // loading screen, however many frames the replay takes.
    [Fact]
    public void AReplayUnderTheLoadingScreenStartsOneCollectionPerLoad()
    {
        var leftovers = new LoadLeftovers();
        leftovers.Track(loadingScreenShown: true);
        Assert.Equal(0, leftovers.ReplayCollections);

        leftovers.Track(loadingScreenShown: true, replaying: true);
        leftovers.Track(loadingScreenShown: true, replaying: true);
        Assert.Equal(1, leftovers.ReplayCollections);

        // A return online without a load (the window was minimised) has a loading screen of its own.
        leftovers.Track(loadingScreenShown: false);
        leftovers.Track(loadingScreenShown: true, replaying: true);
        Assert.Equal(2, leftovers.ReplayCollections);
    }
}
