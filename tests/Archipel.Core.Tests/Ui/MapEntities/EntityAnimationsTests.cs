/*
 * Checks the poses that animation states give over time. Some tests ask for a pose by state name
 * and elapsed seconds, while the last one goes through a cue, which notes its start on the shared
 * clock and is then read at a later time.
 */
using Archipel.Production;
using Archipel.Ui.MapEntities;
using Archipel.World;

namespace Archipel.Tests.Ui.MapEntities;

public sealed class EntityAnimationsTests : SceneTest
{
    [Theory]
    [InlineData(GameEntity.ANIMATION_BUILD)]
    [InlineData(Resource.ANIMATION_BUILD_FIELD)]
    [InlineData(EntityAnimations.SPAWN)]
    [InlineData(Resource.ANIMATION_HARVESTED)]
    public void OneShotStatesMoveAndThenSettleIntoTheIdlePose(string state)
    {
        var duration = EntityAnimations.Duration(state);
        // Taken at zero elapsed seconds but compared with a pose past the end of the state, so the
        // idle pose may depend on the last two arguments but not on the elapsed time.
        var idle = EntityAnimations.Pose(AnimationCue.IDLE, 0f, 1.3f, 0.2f);

        Assert.True(duration > 0f);
        Assert.NotEqual(idle, EntityAnimations.Pose(state, duration * 0.3f, 1.3f, 0.2f));
        Assert.Equal(idle, EntityAnimations.Pose(state, duration + 0.01f, 1.3f, 0.2f));
    }

    [Fact]
    public void ABuildingPopsUpFromNothingPastItsSizeAndSettles()
    {
        var start = EntityAnimations.Pose(GameEntity.ANIMATION_BUILD, 0f, 0f, 0f);
        // Samples the build at 21 even points, from 0 to exactly BUILD_SECONDS, so the last entry
        // is the settled size and the maximum catches the overshoot.
        var scales = Enumerable.Range(0, 21)
            .Select(i => EntityAnimations.Pose(GameEntity.ANIMATION_BUILD, EntityAnimations.BUILD_SECONDS * i / 20f, 0f, 0f).ScaleY)
            .ToList();

        Assert.Equal(0f, start.ScaleY, 3);
        Assert.Equal(0f, start.Alpha);
        Assert.True(start.Dust >= 0f);
        Assert.True(scales.Max() > 1f);
        Assert.Equal(1f, scales[^1], 3);
    }

    [Fact]
    public void AFrozenSpotStaysFrostedUntilItsStateChanges()
    {
        // A thousand seconds in, the frost is still full: this state has no end of its own, unlike
        // the one-shots above.
        var pose = EntityAnimations.Pose(Resource.ANIMATION_FREEZE, 1000f, 5f, 0f);

        Assert.Equal(1f, pose.Frost);
        Assert.Equal(0f, EntityAnimations.Pose(AnimationCue.IDLE, 0f, 5f, 0f).Frost);
    }

    [Fact]
    public void ACueIsShownFromTheMomentItWasPlayedEvenWhenTheMapLooksLater()
    {
        var cue = new AnimationCue();
        RealTime.Seconds = 100d;
        cue.Play(GameEntity.ANIMATION_BUILD);

        // The cue started at 100, so this is 0.2 seconds into the build and the next is 5 seconds
        // in, when the building is opaque and its dust is -1, the value for no dust.
        var soon = EntityAnimations.Pose(cue, 100.2d, 0f);
        var late = EntityAnimations.Pose(cue, 105d, 0f);

        Assert.Equal(100d, cue.StartedAt);
        Assert.InRange(soon.ScaleY, 0.1f, 1.2f);
        Assert.True(soon.Dust >= 0f);
        Assert.Equal(-1f, late.Dust);
        Assert.Equal(1f, late.Alpha);
    }
}
