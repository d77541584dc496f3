using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Presentation;

namespace Archipel.Ui.Host;

/// <summary>
/// The loading screen's lines, translated and put together from what the loading manager knows,
/// published under "Loading" beside its raw values.
/// </summary>
public static class LoadingScreenTexts
{
    /// <summary>Publishes "Heading", "TimeAwayText" (with "HasTimeAway"), "Step" and "Progress" (0..1) under <paramref name="node"/>.</summary>
    public static void Publish(LoadingManager loading, LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(loading);
        ArgumentNullException.ThrowIfNull(node);

        // "..." stands for a time away not measured yet.
        var away = loading.OfflineTime is "..." or "" ? "" : Trans.TranslateFormat("Strings", "Loading/TimeAway", loading.OfflineTime);
        var heading = loading.IsGoingOnline ? Trans.Translate("Strings", "Loading/Title") : Trans.Translate("Strings", "Game/Tagline");
        var step = loading.StateText.Trim();
        if (step.Length == 0 && loading.IsGoingOnline)
        {
            step = Trans.TranslateFormat("Strings", "Loading/CatchingUp", Helper.Percentage(loading.OfflineProgress));
        }

        var progress = float.IsFinite(loading.OfflineProgress) ? Math.Clamp(loading.OfflineProgress, 0f, 1f) : 0f;
        node.UpdateString(heading, "Heading");
        node.UpdateString(away, "TimeAwayText");
        node.UpdateBool(away.Length > 0, "HasTimeAway");
        node.UpdateString(step, "Step");
        node.UpdateFloat(progress, "Progress");
    }
}
