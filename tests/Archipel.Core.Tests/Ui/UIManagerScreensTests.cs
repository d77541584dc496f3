using Archipel.Economy;
using Archipel.Presentation;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

/// <summary>What the open dialogs publish each frame.</summary>
public sealed class UIManagerScreensTests : UiTest
{
    [Fact]
    public void TheStorageScreenListsTheChosenCategoryAndTheHistoryOfThePickedGood()
    {
        Active.Storage.Transact(EnumResource.Plank, 8);
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Ui.Update(0.016f);

        var screen = Node("IslandStorage");
        Assert.True(screen.T("Tabs", "All").LastBoolValue);
        Assert.Equal(ResourceMethods.DisplayName(EnumResource.Plank), screen.T("Selection", "Name").LastStringValue);
        Assert.True(screen.T("Selection", "BalanceHistory").LastBoolValue);

        screen.T("Tabs", "Available").T("OnSelect").InvokeEvent();
        Ui.Update(0.016f);
        Assert.Equal(EnumResourceCategory.Available, Ui.ShownIslandStorageCategory);
        var listed = screen.T("Resources").Children.Where(child => child.LastBoolValue != false).ToList();
        Assert.Equal([(int)EnumResource.Plank], listed.Select(child => child.T("Type").LastIntValue!.Value));

        listed[0].T("OnClick").InvokeEvent();
        Assert.Equal(EnumResource.Plank, Ui.IslandStorageSelection);
        Assert.False(screen.T("Tabs", "All").LastBoolValue);
    }

    [Fact]
    public void OpeningTheStorageScreenAgainForgetsThePickedGood()
    {
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Ui.SelectIslandStorageResource(EnumResource.Stone);

        Ui.CloseDialog();
        Ui.OpenDialog(EnumDialog.IslandStorage);

        Assert.Null(Ui.IslandStorageSelection);
    }

    [Fact]
    public void ThePopulationDialogPublishesTheActiveIslandsTiers()
    {
        Ui.OpenDialog(EnumDialog.Population);
        Ui.Update(0.016f);

        Assert.Equal(0, Node("Islands", "Current", "Population", "TotalPopulation").LastIntValue);
        Assert.NotNull(Node("Population", "ShowConsumptionRate").LastBoolValue);
    }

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

        var german = Node("Settings", "Languages").Children.Single(child => child.T("Code").LastStringValue == "de");
        Assert.Equal("Deutsch", german.T("Name").LastStringValue);
        german.T("OnSelect").InvokeEvent();
        Ui.Update(0.016f);

        Assert.Equal("de", translations.CurrentLanguage);
        Assert.Equal("Deutsch", Node("Settings", "Language").LastStringValue);
        Assert.True(german.T("IsSelected").LastBoolValue);
    }
}
