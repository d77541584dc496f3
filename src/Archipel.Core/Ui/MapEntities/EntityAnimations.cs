using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// The short animations of the named states, as poses over time. One-shot states end in the idle
/// pose; "Freeze" and "Idle" loop. The phase arguments (0..1) keep neighbours from
/// moving in step.
/// </summary>
public static class EntityAnimations
{
    public const string SPAWN = Harvester.ANIMATION_SPAWN;

    public const float BUILD_SECONDS = 0.7f;
    public const float BUILD_FIELD_SECONDS = 0.6f;
    public const float SPAWN_SECONDS = 0.45f;
    public const float HARVESTED_SECONDS = 0.4f;

    private const float IdlePeriod = 3.2f;

    /// <summary>How long a one-shot state runs; 0 for the looping ones.</summary>
    public static float Duration(string state) => state switch
    {
        GameEntity.ANIMATION_BUILD => BUILD_SECONDS,
        Resource.ANIMATION_BUILD_FIELD => BUILD_FIELD_SECONDS,
        SPAWN => SPAWN_SECONDS,
        Resource.ANIMATION_HARVESTED => HARVESTED_SECONDS,
        _ => 0f,
    };

    /// <summary>The pose of a cue at real time <paramref name="now"/>, from when its state started.</summary>
    public static AnimationPose Pose(AnimationCue cue, double now, float phase)
    {
        ArgumentNullException.ThrowIfNull(cue);
        return Pose(cue.State, (float)Math.Max(0d, now - cue.StartedAt), (float)(now % 3200d), phase);
    }

    /// <summary>
    /// The pose of <paramref name="state"/> <paramref name="elapsed"/> seconds after it started;
    /// <paramref name="clock"/> drives the looping sway.
    /// </summary>
    public static AnimationPose Pose(string state, float elapsed, float clock, float phase)
    {
        var duration = Duration(state);
        if (duration > 0f && elapsed >= duration)
        {
            state = AnimationCue.IDLE;
        }

        var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 0f;
        switch (state)
        {
            case GameEntity.ANIMATION_BUILD:
                {
                    // Pops up from the ground with an overshoot while a puff of dust spreads.
                    var scale = EaseOutBack(t);
                    return new AnimationPose(scale, scale, 0f, 0f, 0f, t, Math.Min(1f, t * 3f));
                }

            case Resource.ANIMATION_BUILD_FIELD:
                {
                    // Each spot sprouts a little after the one before it.
                    var local = Math.Clamp((t - (0.35f * phase)) / 0.65f, 0f, 1f);
                    var scale = EaseOutBack(local);
                    return new AnimationPose(scale, scale, 0f, 0f, 0f, local > 0f ? local : -1f, 1f);
                }

            case SPAWN:
                {
                    var scale = EaseOutBack(t);
                    return new AnimationPose(scale, scale, 0.08f * MathF.Sin(MathF.PI * t), 0f, 0f, -1f, t);
                }

            case Resource.ANIMATION_HARVESTED:
                {
                    // A squash and a shake that dies away.
                    var decay = 1f - t;
                    var wobble = MathF.Sin(t * MathF.PI * 4f) * decay;
                    return new AnimationPose(1f + (0.08f * wobble), 1f - (0.12f * MathF.Abs(wobble)), 0f, 9f * wobble, 0f, -1f, 1f);
                }

            case Resource.ANIMATION_FREEZE:
                return AnimationPose.Rest with { Frost = 1f };

            default:
                {
                    // A slow sway, so the island breathes without drawing the eye.
                    var angle = 2f * MathF.PI * ((clock / IdlePeriod) + phase);
                    return AnimationPose.Rest with { Lean = 1.5f * MathF.Sin(angle), ScaleY = 1f + (0.015f * MathF.Sin(2f * angle)) };
                }
        }
    }

    /// <summary>How high an indicator floats above its anchor, in cells: a gentle bob.</summary>
    public static float IndicatorBob(double now, float phase) =>
        0.06f * MathF.Sin((2f * MathF.PI * (float)(now / 1.6)) + (2f * MathF.PI * phase));

    // Overshoots a little past 1 before settling, which reads as a pop.
    private static float EaseOutBack(float t)
    {
        const float C1 = 1.70158f;
        const float C3 = C1 + 1f;
        var u = t - 1f;
        return 1f + (C3 * u * u * u) + (C1 * u * u);
    }
}
