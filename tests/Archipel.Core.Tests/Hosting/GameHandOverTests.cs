using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Input;

namespace Archipel.Tests.Hosting;

/// <summary>
/// The shell and the error dialog are composed before the game's life cycle; what they do through
/// it (quitting, links, back over a damaged save) works once the composition has handed it over.
/// </summary>
public sealed class GameHandOverTests : HostTest
{
    [Fact]
    public void TheShellQuitsAndOpensLinksThroughTheGameComposedAfterIt()
    {
        var game = Launch();

        UIManager.Require.Prompt.ShowClose();
        LiveBindingManager.T("Prompt", "OnSubmit").InvokeEvent();
        LiveBindingManager.T("ExternalLinks", "OnOpenWiki").InvokeEvent();

        Assert.True(game.Device.QuitRequested);
        Assert.Equal(["https://archipel.example/wiki"], game.Device.OpenedUrls);
    }

    [Fact]
    public void BackLeavesTheErrorOfADamagedSaveOnScreen()
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        File.WriteAllText(MainFile, "SaveData, version nineteen");

        var again = Launch(game.WallClock.UtcNow.AddDays(1));
        Assert.True(again.Game.HasDamagedSave);
        InputManager.Require.Ui.ExecuteBack();
        again.Frame();

        Assert.True(ErrorManager.Require.IsShown);
        Assert.True(LiveBindingManager.T("Error", "CanSetAside").LastBoolValue);
    }
}
