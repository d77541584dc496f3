/*
 * Covers the shell itself: which dialog is open and where closing leads, the back action, prompts,
 * saved toggles, device flags and the developer panel. Opening a dialog by identifier, by panel
 * name or by published event leads to the same open state, which the tests read from the shell's
 * properties and the binding tree. Back and prompts build on that state, undoing one layer per
 * call. The device test composes a scene of its own, because the device is fixed in the platform
 * the shell starts with.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Map;
using Archipel.Ui.Presenters;
using Archipel.World;

namespace Archipel.Tests.Ui;

public sealed class UIManagerTests : UiTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so these panels are added afresh every time.
    /// </summary>
    public UIManagerTests()
    {
        // Panels of the dialogs whose models come later, so their way back can be followed.
        foreach (var dialog in new[] { EnumDialog.Islands, EnumDialog.IslandSell, EnumDialog.IslandSearch, EnumDialog.Ships, EnumDialog.Ship, EnumDialog.Routes, EnumDialog.Route })
        {
            // A dialog is matched to its panel by name: the identifier plus "Dialog", so Ships
            // needs "ShipsDialog". Without the panel, opening fails as it does for Ascension.
            Ui.AddDialog(dialog + "Dialog");
        }
    }

    // ---- Dialogs ----------------------------------------------------------------------------------

    public static TheoryData<string, EnumDialog[], EnumDialog, EnumDialog> ReturnPaths => new()
    {
        { "a plain dialog closes", [EnumDialog.Population], EnumDialog.None, EnumDialog.Population },
        { "a ship opened from the island search goes back to it", [EnumDialog.IslandSearch, EnumDialog.Ship], EnumDialog.IslandSearch, EnumDialog.IslandSearch },
        { "a ship opened from the route editor goes back to it", [EnumDialog.Routes, EnumDialog.Route, EnumDialog.Ship], EnumDialog.Route, EnumDialog.Routes },
        { "a ship opened from the fleet goes back to the fleet", [EnumDialog.Ships, EnumDialog.Ship], EnumDialog.Ships, EnumDialog.Ship },
        { "a ship opened from the map goes to the fleet", [EnumDialog.Ship], EnumDialog.Ships, EnumDialog.Ship },
        { "selling always lands on the island list", [EnumDialog.Population, EnumDialog.IslandSell], EnumDialog.Islands, EnumDialog.IslandSell },
        { "the island search lands on the island list", [EnumDialog.IslandSearch], EnumDialog.Islands, EnumDialog.IslandSearch },
        { "the route editor goes back to the route list", [EnumDialog.Routes, EnumDialog.Route], EnumDialog.Routes, EnumDialog.Route },
    };

    /// <summary>
    /// The rows open a chain of dialogs and close once. The last identifier matters for the next
    /// close: after Routes, Route, Ship the editor is open again with Routes as the last, so the
    /// chain can still unwind. From the fleet, the closed Ship becomes the last instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReturnPaths))]
    public void ClosingADialogFollowsItsWayBack(string name, EnumDialog[] opened, EnumDialog expectedOpen, EnumDialog expectedLast)
    {
        foreach (var dialog in opened)
        {
            // Selling needs to know which island is on offer, so this dialog is opened through a
            // method that takes the island.
            if (dialog == EnumDialog.IslandSell)
            {
                Ui.OpenIslandSellDialog(Active);
            }
            else
            {
                Ui.OpenDialog(dialog);
            }
        }

        Ui.CloseDialog();

        Assert.True(expectedOpen == Ui.OpenDialogIdentifier, name + ": open " + Ui.OpenDialogIdentifier);
        Assert.True(expectedLast == Ui.LastOpenDialogIdentifier, name + ": last " + Ui.LastOpenDialogIdentifier);
        Assert.Equal(expectedOpen != EnumDialog.None, Ui.IsDialogOpen);
        // Closing must drop the island on offer, or a later sale could start with the wrong one.
        Assert.Null(Ui.SelledIsland);
        Assert.Equal(Ui.IsDialogOpen, Node("Dialogs", "IsOpen").LastBoolValue);
    }

    [Fact]
    public void OpeningShowsOnlyItsPanelAndPublishesWhichIsOpen()
    {
        Ui.OpenDialog(EnumDialog.Population);
        // This way in takes the panel's name, with the "Dialog" ending, and resolves it to the
        // same identifier.
        Ui.OpenDialogByString("IslandStorageDialog");

        Assert.Equal(EnumDialog.IslandStorage, Ui.OpenDialogIdentifier);
        Assert.Equal(EnumDialog.Population, Ui.LastOpenDialogIdentifier);
        // Opening the second dialog has to switch off the first one's panel, since both sit in the
        // same container.
        Assert.Equal(["IslandStorageDialog"], Ui.Dialogs.Children.Where(child => child.ActiveSelf).Select(child => child.Name));
        Assert.True(Node("Dialogs", "IslandStorageDialog", "IsOpen").LastBoolValue);
        Assert.False(Node("Dialogs", "PopulationDialog", "IsOpen").LastBoolValue);
        // The published name is the identifier without the ending.
        Assert.Equal("IslandStorage", Node("Dialogs", "Open").LastStringValue);
    }

    /// <summary>
    /// A missing panel must not leave the shell claiming a dialog that nobody can see. The
    /// container is hidden and a warning names the panel, while the identifiers stay as they were
    /// after Population was opened.
    /// </summary>
    [Fact]
    public void ADialogWithoutAPanelHidesTheContainerAndKeepsTheIdentifiers()
    {
        Ui.OpenDialog(EnumDialog.Population);

        Ui.OpenDialog(EnumDialog.Ascension);

        Assert.False(Ui.IsDialogOpen);
        Assert.Equal(EnumDialog.Population, Ui.OpenDialogIdentifier);
        Assert.Equal(EnumDialog.None, Ui.LastOpenDialogIdentifier);
        Assert.Contains(Warnings, line => line.Contains("AscensionDialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// A presenter is called once when its dialog opens and then once a frame while it stays open.
    /// The shell finds it by its Dialog value, so adding one takes no change to the shell.
    /// </summary>
    [Fact]
    public void ANewDialogNeedsOnlyItsPresenterAndPanelToBeOpenedAndPublishedByTheShell()
    {
        var routes = new RecordingPresenter(EnumDialog.Routes);
        Ui.Presenters.Add(routes);

        // A registered presenter whose dialog is closed gets no calls at all.
        Ui.Update(0.016f);
        Assert.Equal((0, 0), (routes.Openings, routes.Publishes));

        Node("Dialogs", "OpenRoutesDialog").InvokeEvent();
        Ui.Update(0.016f);
        Ui.Update(0.016f);
        // One opening and two frames give (1, 2). After closing, a further frame leaves both
        // counts as they are.
        Assert.Equal((1, 2), (routes.Openings, routes.Publishes));

        Ui.CloseDialog();
        Ui.Update(0.016f);
        Assert.Equal((1, 2), (routes.Openings, routes.Publishes));
        // The dialog is the key, so a second presenter for the same one is refused.
        Assert.Throws<InvalidOperationException>(() => Ui.Presenters.Add(new RecordingPresenter(EnumDialog.Routes)));
    }

    [Fact]
    public void PublishedEventsOpenAndCloseDialogs()
    {
        Node("Dialogs", "OpenGarrisonDialog").InvokeEvent();
        Assert.Equal(EnumDialog.Garrison, Ui.OpenDialogIdentifier);

        // A click beside the dialog closes it just as CloseDialog does.
        Node("Dialogs", "OnDialogBackgroundClick").InvokeEvent();
        Assert.Equal(EnumDialog.None, Ui.OpenDialogIdentifier);
        Assert.False(Ui.IsDialogOpen);
    }

    /// <summary>
    /// The tapped field is remembered while the player picks a building in the dialog, and becomes
    /// the first target once construction begins.
    /// </summary>
    [Fact]
    public void TappingFreeLandOpensConstructionThereAndGoingBackReopensTheDialog()
    {
        var house = Define(new Archipel.World.GameEntityData { Identifier = "House" });
        Ui.ExecuteField(Field(Active, 1, 1));
        Assert.Equal(EnumDialog.Construction, Ui.OpenDialogIdentifier);

        Construction.BeginConstruction(house);
        Assert.Equal([Field(Active, 1, 1)], Construction.SelectedFields);
        Assert.False(Ui.IsDialogOpen);
        Assert.True(Ui.IsBuildOpen);

        // Going back leaves build mode and returns to the dialog with the field still remembered,
        // so another building can be chosen for the same spot.
        Construction.ResetConstruction();
        Assert.Equal(EnumDialog.Construction, Ui.OpenDialogIdentifier);
        Assert.False(Ui.IsBuildOpen);
        Assert.Same(Field(Active, 1, 1), Construction.LastSelectedField);
    }

    // ---- Back and prompts -------------------------------------------------------------------------

    [Fact]
    public void BackClosesThePromptThenTheDialogThenThePanelThenAsksToQuit()
    {
        Ui.OpenFieldMenu(Field(Active, 2, 2));
        Ui.OpenDialog(EnumDialog.Population);
        // The action throws, so the test fails loudly if back ever confirms a prompt instead of
        // dismissing it.
        Ui.Prompt.Show("Sure?", "Yes", () => throw new InvalidOperationException("back must never confirm"));
        var states = new List<(bool Prompt, bool Dialog, bool Panel)>();
        // Three layers are open, so three calls close them from the top down. The fourth finds
        // nothing left and asks to quit, and the fifth dismisses that question.
        for (var i = 0; i < 5; i++)
        {
            Ui.ExecuteBack();
            states.Add((Ui.IsPromptOpen, Ui.IsDialogOpen, Ui.IsSelectionOpen));
        }

        Assert.Equal(
            [(false, true, true), (false, false, true), (false, false, false), (true, false, false), (false, false, false)],
            states);
    }

    /// <summary>
    /// An active mode counts as something to leave, so back ends it and does not go on to the quit
    /// prompt.
    /// </summary>
    [Fact]
    public void BackLeavesConstructionAndDemolitionModes()
    {
        Construction.BeginConstruction(Define(new Archipel.World.GameEntityData { Identifier = "House" }));
        Ui.ExecuteBack();
        Assert.False(Construction.IsConstructing);

        Construction.BeginDestruction();
        Ui.ExecuteBack();
        Assert.False(Construction.IsDestructing);
        Assert.False(Ui.IsPromptOpen);
    }

    /// <summary>
    /// Both ways out of a prompt discard its action. A late Submit after closing runs nothing, and
    /// a second Submit after confirming does not run it twice.
    /// </summary>
    [Fact]
    public void ThePromptRunsItsActionOnlyWhenConfirmedAndOnlyOnce()
    {
        var runs = 0;
        Ui.Prompt.Show("Reset the island?", "Reset", () => runs++);
        Assert.True(Node("Prompt", "IsOpen").LastBoolValue);
        Assert.Equal("Reset the island?", Node("Prompt", "Content").LastStringValue);

        Node("Prompt", "OnClose").InvokeEvent();
        Ui.Prompt.Submit();
        Assert.Equal(0, runs);

        Ui.Prompt.Show("Reset the island?", "Reset", () => runs++);
        Node("Prompt", "OnSubmit").InvokeEvent();
        Ui.Prompt.Submit();
        Assert.Equal(1, runs);
        Assert.False(Ui.IsPromptOpen);
    }

    /// <summary>
    /// Compared with the looked-up texts rather than fixed words, so the test does not depend on
    /// the language in use.
    /// </summary>
    [Fact]
    public void TheQuitPromptIsTranslated()
    {
        Ui.Prompt.ShowClose();

        Assert.Equal(Trans.Translate("Strings", "ConfirmationDialog/Content/Close"), Node("Prompt", "Content").LastStringValue);
        Assert.Equal(Trans.Translate("Strings", "ConfirmationDialog/Submit/Close"), Node("Prompt", "Submit").LastStringValue);
    }

    [Fact]
    public void SharingAPictureAsksTheWindowForTheWholeIslandInTheDataFolder()
    {
        var requests = new List<IslandScreenshotRequest>();
        // The shell does not take the picture itself. It raises a request that carries the path
        // and the height of the view.
        Ui.ScreenshotRequested += requests.Add;
        Ui.CornerMenu.Toggle();

        Node("UI", "ShareScreenshot").InvokeEvent();

        var request = Assert.Single(requests);
        // The file name has a stamp down to the second. It is rebuilt here from the same clock, so
        // the two agree as long as that clock has not moved on.
        var stamp = WallClock.LocalNow().ToString("yy_MM_dd_HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(Platform.DataFolder, "screenshot_" + stamp + ".png"), request.Path);
        // The view spans the map plus one tile on each side, and this is half of it: a map 11 wide
        // gives (11 + 2) / 2 = 6.5.
        Assert.Equal((Active.MapSize.x + 2) / 2f, request.HalfHeight);
        Assert.True(Ui.CornerMenu.IsCollapsed);
    }

    // ---- Preferences, flags and the developer panel -----------------------------------------------

    [Fact]
    public void TogglesAreWrittenAndReadBackByTheNextShell()
    {
        Node("UI", "OnToggleShowMoreButtonsOnMainScreen").InvokeEvent();
        Node("UI", "OnToggleUseCustomCursor").InvokeEvent();

        // The fallback passed to each read is the opposite of the value expected, so a toggle that
        // was never written fails the test.
        Assert.Equal(1, Preferences.GetInt(CornerMenuPresenter.PREFERENCE_SHOW_MORE_BUTTONS, 0));
        Assert.Equal(0, Preferences.GetInt(CornerMenuPresenter.PREFERENCE_USE_CUSTOM_CURSOR, 1));
        Assert.False(Node("UI", "UseCustomCursor").LastBoolValue);

        // The first shell is taken down before another is made. The new one can know the toggles
        // only from the saved preferences.
        Ui.Destroy();
        var again = new UIManager();
        Assert.True(again.CornerMenu.ShowMoreButtonsOnMainScreen);
        Assert.False(again.CornerMenu.UseCustomCursor);
    }

    /// <summary>
    /// The flags are mobile, android and iOS, in the order DeviceFamily takes them. A desktop has
    /// none of them set.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Devices => new()
    {
        { "desktop", false, false, false },
        { "android phone", true, true, false },
        { "iOS phone", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheRootTellsWhatDeviceItIs(string name, bool mobile, bool android, bool ios)
    {
        // A separate platform is needed because the device varies by row. It borrows the fixture's
        // data folder and keeps its log and preferences in memory.
        var platform = new PlatformServices
        {
            Log = new MemoryLog(),
            WallClock = new FakeWallClock(HeadlessPlatform.DefaultStart),
            RealTime = new FakeRealTime(),
            Preferences = new MemoryPreferences(),
            DataFolder = Platform.DataFolder,
            Device = new DeviceFamily(mobile, android, ios),
        };
        using var scene = new Scene(platform);
        // What the shell takes when it is made, in the composition's order.
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Sprites | ScenePart.Sound | ScenePart.Rules | ScenePart.Map | ScenePart.Shell, FixtureDevices);
        // The tree is taken after composing, which brings in the bindings, and read after Start.
        var tree = LiveBindingManager.Require;
        scene.Start();

        Assert.True(mobile == tree.Root.T("IsMobile").LastBoolValue, name);
        Assert.True(android == tree.Root.T("IsAndroid").LastBoolValue, name);
        Assert.True(ios == tree.Root.T("IsiOS").LastBoolValue, name);
        Assert.StartsWith("App-Version: ", tree.Root.T("Version").LastStringValue, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second check ties the detected device to the running system: on Linux, Windows or macOS
    /// it must not be mobile. On other systems it passes either way.
    /// </summary>
    [Fact]
    public void ThisMachineIsNoPhone()
    {
        Assert.False(Node("IsMobile").LastBoolValue);
        Assert.False(DeviceFamily.Current.IsMobile && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()));
    }

    /// <summary>
    /// Either the island's name or the saved preference opens the panel. The third row keeps the
    /// ordinary name, so the preference alone is tested.
    /// </summary>
    public static TheoryData<string, string, bool> CheatGates => new()
    {
        { "an ordinary island", "Test", false },
        { "the developer's island", DeveloperPanelPresenter.DEVELOPER_ISLAND_NAME, true },
        { "the developer's preference", "Test", true },
    };

    [Theory]
    [MemberData(nameof(CheatGates))]
    public void TheDeveloperPanelWorksOnlyWhereItIsOffered(string name, string islandName, bool enabled)
    {
        Active.Name = islandName;
        // The row's name doubles as a switch here, so rewording that row would also stop it from
        // setting the preference.
        if (name.Contains("preference", StringComparison.Ordinal))
        {
            Preferences.SetInt(DeveloperPanelPresenter.PREFERENCE_DEVELOPER_PANEL, 1);
        }

        Ui.Update(0.016f);
        // The event is invoked in every row. Where the panel is not offered it must give no wood,
        // so hiding the button is not the only barrier.
        Node("Cheats", "AddResources").InvokeEvent();

        Assert.True(enabled == Node("Cheats", "Enabled").LastBoolValue, name);
        Assert.True(enabled == (Active.Storage.Balance(Archipel.Economy.EnumResource.Wood) > 0), name);
        // Resetting ends at zero in each row: where wood was added it is removed, elsewhere there
        // was none.
        Node("Cheats", "ResetResources").InvokeEvent();
        Assert.Equal(0, Active.Storage.Balance(Archipel.Economy.EnumResource.Wood));
    }

    /// <summary>
    /// Counts calls and publishes nothing, which lets the test check when the shell calls a
    /// presenter without needing real content.
    /// </summary>
    private sealed class RecordingPresenter(EnumDialog dialog) : IDialogPresenter
    {
        public int Openings { get; private set; }

        public int Publishes { get; private set; }

        public EnumDialog Dialog => dialog;

        public void Opened() => Openings++;

        public void Publish(LiveBindingEventTreeNode root) => Publishes++;
    }
}
