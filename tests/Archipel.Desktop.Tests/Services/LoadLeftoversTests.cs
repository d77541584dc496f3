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
}
