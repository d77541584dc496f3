using Archipel.Archipelago;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The buttons that open the game's pages in the browser.</summary>
public static class ExternalLinksPresenter
{
    /// <summary>Publishes the link buttons under <paramref name="node"/>, once.</summary>
    public static void PublishButtons(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateEvent(OpenWiki, "OnOpenWiki");
        node.UpdateEvent(OpenCommunity, "OnOpenDiscord");
    }

    private static void OpenWiki() => OpenLink("Game/WikiUrl");

    private static void OpenCommunity()
    {
        Achievements.AwardAchievement(EnumAchievement.special_discord);
        OpenLink("Game/CommunityUrl");
    }

    private static void OpenLink(string key)
    {
        var url = Trans.Translate("Strings", key);

        // The game's life cycle is composed after the shell, so it is looked up when a link is followed.
        if (GameManager.Instance is { } game && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            game.Device.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            Log.Warning("No link is set for " + key + ".");
        }
    }
}
