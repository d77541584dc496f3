/*
 * Checks what the storage, population and settings dialogs put on the binding tree, and how their
 * buttons act on the game. A test opens a dialog, runs Update to publish one frame, and reads the
 * last values from the nodes. Events invoked on those nodes change the presenters at once, but the
 * published values follow with the next Update. Clock settings are static, so tests set them
 * before the transactions or frames that depend on them.
 */
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Presenters;

namespace Archipel.Tests.Ui;

/// <summary>What the open dialogs publish each frame.</summary>
public sealed class UIManagerScreensTests : UiTest
{
    /// <summary>
    /// Fetched from the shell's presenters, so the tests read the same instance that the dialog
    /// publishes from.
    /// </summary>
    private IslandStoragePresenter Storage => Ui.Presenters.Get<IslandStoragePresenter>();

    [Fact]
    public void TheStorageScreenListsTheChosenCategoryAndTheHistoryOfThePickedGood()
    {
        Active.Storage.Transact(EnumResource.Plank, 8);
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Ui.Update(0.016f);

        var screen = Node("IslandStorage");
        Assert.True(screen.T("Tabs", "All").LastBoolValue);
        // Nothing has been picked yet, and the details already show the plank, the one good this
        // test has stocked.
        Assert.Equal(ResourceMethods.DisplayName(EnumResource.Plank), screen.T("Selection", "Name").LastStringValue);
        Assert.True(screen.T("Selection", "BalanceHistory").LastBoolValue);

        screen.T("Tabs", "Available").T("OnSelect").InvokeEvent();
        // The tab changes the category, but the rows are filtered when they are published, so a
        // frame has to pass before they are read.
        Ui.Update(0.016f);
        Assert.Equal(EnumResourceCategory.Available, Storage.ShownCategory);
        // Rows published as false are hidden and are left out. Of the rest, just the plank is
        // available.
        var listed = screen.T("Resources").Children.Where(child => child.LastBoolValue != false).ToList();
        Assert.Equal([(int)EnumResource.Plank], listed.Select(child => child.T("Type").LastIntValue!.Value));

        listed[0].T("OnClick").InvokeEvent();
        Assert.Equal(EnumResource.Plank, Storage.Selection);
        Assert.False(screen.T("Tabs", "All").LastBoolValue);
    }

    [Fact]
    public void EachListedGoodCarriesItsRateAndTheRatesSign()
    {
        _ = new TranslationManager();
        // Wood stocked long ago leaves the six hours; what it lost since counts.
        SetMinute(0);
        Active.Storage.Transact(EnumResource.Wood, 40);
        // At minute 420 the six hours reach back to minute 60. The 40 wood of minute 0 falls
        // outside and the loss of 30 at minute 400 counts. Were both counted, wood would stand at
        // +10 with the opposite sign.
        SetMinute(400);
        Active.Storage.Transact(EnumResource.Wood, -30);
        Active.Storage.Transact(EnumResource.Plank, 70);
        SetMinute(420);
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Ui.Update(0.016f);

        var listed = Node("IslandStorage", "Resources").Children.Where(child => child.LastBoolValue != false)
            .ToDictionary(child => (EnumResource)child.T("Type").LastIntValue!.Value);
        Assert.Equal(1, listed[EnumResource.Plank].T("RateSign").LastIntValue);
        // 70 planks over 360 minutes is about 0.19 a minute, shown rounded with a plus sign.
        Assert.Equal("+0.2/min", listed[EnumResource.Plank].T("Rate").LastStringValue);
        Assert.Equal(-1, listed[EnumResource.Wood].T("RateSign").LastIntValue);
        // Stone never moved, so its sign is 0 and its text carries no plus or minus.
        Assert.Equal(0, listed[EnumResource.Stone].T("RateSign").LastIntValue);
        Assert.Equal("0/min", listed[EnumResource.Stone].T("Rate").LastStringValue);
    }

    /// <summary>
    /// Turns a game minute into ticks and sets the static clock. It must be called before a
    /// transaction that is meant to happen at that minute.
    /// </summary>
    private static void SetMinute(int minute) => Archipel.Time.GameTimeManager.CurrentTick = minute * 60 * Archipel.Time.GameTimeManager.TICKS_PER_SECOND;

    /// <summary>
    /// The pick belongs to one visit. Closing and reopening must clear it, so the screen starts
    /// again without a chosen good.
    /// </summary>
    [Fact]
    public void OpeningTheStorageScreenAgainForgetsThePickedGood()
    {
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Storage.SelectResource(EnumResource.Stone);

        Ui.CloseDialog();
        Ui.OpenDialog(EnumDialog.IslandStorage);

        Assert.Null(Storage.Selection);
    }

    [Fact]
    public void ThePopulationDialogPublishesTheActiveIslandsTiers()
    {
        Ui.OpenDialog(EnumDialog.Population);
        Ui.Update(0.016f);

        // Zero here means the value was published for an island with no people. A node that was
        // never published would give null, which is what the offline test looks for.
        Assert.Equal(0, Node("Islands", "Current", "Population", "TotalPopulation").LastIntValue);
        Assert.NotNull(Node("Population", "ShowConsumptionRate").LastBoolValue);
    }

    /// <summary>
    /// While the clock is offline, Update skips publishing for the open dialog and for the
    /// developer panel alike, so both nodes still have no value.
    /// </summary>
    [Fact]
    public void NothingIsPublishedWhileTheClockIsOffline()
    {
        Archipel.Time.GameTimeManager.IsOffline = true;
        Ui.OpenDialog(EnumDialog.Population);

        Ui.Update(0.016f);

        Assert.Null(Node("Islands", "Current", "Population", "TotalPopulation").LastIntValue);
        Assert.Null(Node("Cheats", "Enabled").LastBoolValue);
    }

    [Fact]
    public void TheSettingsListTheLanguagesAndSwitchToTheOnePicked()
    {
        var translations = new TranslationManager();
        Ui.OpenDialog(EnumDialog.Settings);
        Ui.Update(0.016f);

        // The row is found by its code, since the name shown is in the language's own words.
        var german = Node("Settings", "Languages").Children.Single(child => child.T("Code").LastStringValue == "de");
        Assert.Equal("Deutsch", german.T("Name").LastStringValue);
        german.T("OnSelect").InvokeEvent();
        // The switch happens on the press, but the shown language and the selected mark need
        // another frame.
        Ui.Update(0.016f);

        Assert.Equal("de", translations.CurrentLanguage);
        Assert.Equal("Deutsch", Node("Settings", "Language").LastStringValue);
        Assert.True(german.T("IsSelected").LastBoolValue);
    }

    /// <summary>
    /// Both buttons must ask before acting. The reset row goes on to confirm, while the quit row
    /// stops after the prompt is dismissed.
    /// </summary>
    [Theory]
    [InlineData("OnResetGame", true)]
    [InlineData("OnQuit", false)]
    public void ResetAndQuitInTheSettingsAskFirst(string button, bool resets)
    {
        _ = new TranslationManager();
        var reset = 0;
        // A counter stands behind the game's Reset event, so the test sees whether the confirmed
        // button reaches it.
        Node("Game").UpdateEvent(() => reset++, "Reset");
        Ui.OpenDialog(EnumDialog.Settings);
        Ui.Update(0.016f);

        Node("Settings", button).InvokeEvent();
        Assert.True(Ui.IsPromptOpen);
        Assert.Equal(0, reset);
        Ui.Prompt.Close();
        Assert.True(Ui.IsDialogOpen);

        if (resets)
        {
            // Dismissing the prompt dropped its action, so the button has to be pressed again
            // before Submit can do anything.
            Node("Settings", button).InvokeEvent();
            Ui.Prompt.Submit();
            Assert.Equal(1, reset);
            Assert.False(Ui.IsDialogOpen);
        }
    }
}
