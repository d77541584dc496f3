using Archipel.Archipelago;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The buttons that open the game's pages in the browser.</summary>
public sealed class ExternalLinksPresenter
{
    // The browser is the game's device, reached through its life cycle, which is composed after the
    // shell and handed over by it; a scene without one (the interface tests) opens no link.
    private GameManager? game;

    /// <summary>Takes the game's life cycle, whose device opens the links.</summary>
    public void Attach(GameManager lifeCycle)
    {
        ArgumentNullException.ThrowIfNull(lifeCycle);
        game = lifeCycle;
    }

    /// <summary>Publishes the link buttons under <paramref name="node"/>, once.</summary>
    public void PublishButtons(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateEvent(OpenWiki, "OnOpenWiki");
        node.UpdateEvent(OpenCommunity, "OnOpenDiscord");
    }

    private void OpenWiki() => OpenLink("Game/WikiUrl");

    private void OpenCommunity()
    {
        Achievements.AwardAchievement(EnumAchievement.special_discord);
        OpenLink("Game/CommunityUrl");
    }

    private void OpenLink(string key)
    {
        var url = Trans.Translate("Strings", key);
        if (game is not null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            game.Device.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            Log.Warning("No link is set for " + key + ".");
        }
    }
}
