/*
 * Drives one TouchTracker with hand-written finger lists, one per frame, and checks the phase it
 * gives each finger.
 */
using Archipel.Desktop.Input;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Tests.Input;

public sealed class TouchTrackerTests
{
    [Fact]
    public void PhasesComeFromComparingWithTheLastFrame()
    {
        var tracker = new TouchTracker();
        var a = new ScreenPoint(10f, 10f);
        var b = new ScreenPoint(50f, 60f);

        // The order of calls matters, as each is compared with the one before. Finger 7 is missing
        // from the fourth list, so it ends there once and is then forgotten; results are sorted by
        // id, whatever the input order.
        var frames = new[]
        {
            tracker.Update([(7, a)]),
            tracker.Update([(2, b), (7, a)]),
            tracker.Update([(7, a + new ScreenPoint(3f, 0f)), (2, b)]),
            tracker.Update([(2, b)]),
            tracker.Update([]),
            tracker.Update([]),
        };

        Assert.Equal(
            [
                "7 Began",
                "2 Began, 7 Stationary",
                "2 Stationary, 7 Moved",
                "2 Stationary, 7 Ended",
                "2 Ended",
                "",
            ],
            frames.Select(f => string.Join(", ", f.Select(t => $"{t.Id} {t.Phase}"))));
        // A lifted finger is reported where it was last seen.
        Assert.Equal(a + new ScreenPoint(3f, 0f), frames[3][1].Position);
    }
}
