/*
 * Opens the storage and settings dialogs in the shipped interface and checks charts, tabs,
 * language choice, notification switches and text fit. Each test opens a dialog through Ui, runs a
 * Frame so that it starts and is laid out, then clicks or types through the Pointer and reads the
 * widgets or the managers behind them. A further Frame follows a click where the test reads
 * widgets that must redraw. Amounts put into the active island's storage have to be booked before
 * the dialog opens.
 */
using System.Numerics;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Tests.Ui.Host;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Notifications;
using Archipel.Ui.Presenters;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>The shipped storage and settings dialogs, built as the window builds them and driven through the Pointer.</summary>
public sealed class StorageAndSettingsDialogTests : ShippedDialogTest
{
    private readonly TranslationManager translations;

    public StorageAndSettingsDialogTests()
        : base(ScenePart.Translation | ScenePart.Notifications)
    {
        translations = TranslationManager.Require;
        BuildInterface();
    }

    [Fact]
    public void TheStorageChartsPlotTheChosenGoodsSixHoursAndATapPicksAnother()
    {
        // 40 planks in and 15 out leave a stock of 25. The flow chart keeps both directions apart,
        // so its newest points read 40 and -15 rather than a net 25.
        Active.Storage.Transact(EnumResource.Plank, 40);
        Active.Storage.Transact(EnumResource.Plank, -15);
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Frame();

        var dialog = Dialog("IslandStorage");
        var stock = Chart(dialog, "StockChart");
        var flow = Chart(dialog, "FlowChart");
        // The series has a fixed number of points, HISTORY_RESOLUTION, however few bookings were
        // made; the newest is the last.
        Assert.Equal(ResourceStorageItem.HISTORY_RESOLUTION, stock.FindSeries("Stock")!.Values.Count);
        Assert.Equal(25f, stock.FindSeries("Stock")!.Values[^1], 3);
        Assert.Equal(40f, flow.FindSeries("In")!.Values[^1]);
        Assert.Equal(-15f, flow.FindSeries("Out")!.Values[^1]);
        // The range is symmetric around zero and wide enough for both series: the larger amount,
        // 40, leads to -50 to 50.
        Assert.Equal((-50f, 50f), flow.YRange());

        // Wood is listed first; a tap on its cell shows its (empty) history instead.
        var wood = dialog.Find("Frame/Body/Content/Goods")!.Children.First(c => c.FindChild("Icon")!.GetComponent<Image>()!.Sprite == ResourceMethods.Icon(EnumResource.Wood));
        Click(wood);
        Frame();
        Assert.Equal(EnumResource.Wood, Storage.Selection);
        Assert.All(stock.FindSeries("Stock")!.Values, v => Assert.Equal(0f, v));
        // Comparing with a list of one also proves that the earlier selection lost its mark.
        var marked = dialog.Find("Frame/Body/Content/Goods")!.Children.Where(c => c.ActiveSelf && c.FindChild("Selected")!.ActiveSelf);
        Assert.Equal([wood], marked);
    }

    [Fact]
    public void NumberKeysSwitchTheStorageTabsButNotWhileATextFieldHasTheKeyboard()
    {
        var field = new SceneObject("Name", Root);
        var rect = field.AddComponent<RectTransform>();
        rect.Pivot = Vector2.Zero;
        rect.Pin(Vector2.Zero, new Vector2(300f, 80f), new Vector2(0f, 1800f));
        // The pointer finds widgets through what they draw, so without this Image the click below
        // would miss the field and it would not get the keyboard.
        field.AddComponent<Image>();
        field.AddComponent<InputField>();
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Frame();

        Type("3");
        // With no field focused, the typed 3 reaches the storage dialog and selects Need, which
        // the second half of the test then uses as its starting point.
        Assert.Equal(EnumResourceCategory.Need, Storage.ShownCategory);

        Click(field);
        Assert.True(Pointer.IsTextFieldFocused);
        // The field now has the keyboard, so the 5 must not reach the tabs and the category stays
        // at Need.
        Type("5");
        Assert.Equal(EnumResourceCategory.Need, Storage.ShownCategory);
    }

    [Fact]
    public void PickingGermanInTheSettingsRetranslatesTheOpenScreensAtOnce()
    {
        Ui.OpenDialog(EnumDialog.Settings);
        Frame();
        // The label is fetched once and read again after the switch, so the open dialog has to
        // change the text of this same widget rather than be rebuilt.
        var title = Dialog("Settings").Find("Frame/Header/Title")!.GetComponent<TextLabel>()!;
        Assert.Equal("Settings", title.Text);

        var german = Dialog("Settings").Find("Frame/Body/Content/Languages")!.Children
            .Single(c => c.Find("Name")!.GetComponent<TextLabel>()!.Text == "Deutsch");
        Click(german);
        Frame();

        Assert.Equal("de", translations.CurrentLanguage);
        Assert.Equal("Einstellungen", title.Text);
        Assert.True(german.FindChild("Selected")!.ActiveSelf);
        // A dialog first opened after the switch must come up in German too, not just the one that
        // was open.
        Ui.OpenDialog(EnumDialog.IslandStorage);
        Frame();
        Assert.Equal("Warenlager", Dialog("IslandStorage").Find("Frame/Header/Title")!.GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData("IdleShort", false)]
    [InlineData("Battle", true)]
    public void ANotificationSwitchShowsTheChoiceAndATapChangesIt(string name, bool byDefault)
    {
        Ui.OpenDialog(EnumDialog.Settings);
        Frame();
        var toggle = Dialog("Settings").Find("Frame/Body/Content/Notifications/" + name + "/Switch")!;
        // The switch must start at the default: off for IdleShort, on for Battle. One tap then has
        // to turn it into the opposite.
        Assert.Equal(byDefault, toggle.FindChild("On")!.ActiveSelf);

        // The switches lie below the first screenful.
        var scroll = Dialog("Settings").GetComponentsInChildren<ScrollRect>().First();
        // Scrolling by MaxOffset goes to the end of the list. The Frame after it has to come
        // before the click, because Click aims at the centre of the switch's current rectangle.
        scroll.ScrollBy(scroll.MaxOffset);
        Frame();
        Click(toggle);
        Frame();

        var notifications = NotificationManager.Require;
        // Any name other than IdleShort reads the battle channel, so a new case in the theory
        // needs its own branch here.
        Assert.Equal(!byDefault, name == "IdleShort" ? notifications.IsIdleShortActive : notifications.IsBattleChannelActive);
        Assert.Equal(!byDefault, toggle.FindChild("On")!.ActiveSelf);
    }

    [Theory]
    [InlineData("en", EnumDialog.IslandStorage)]
    [InlineData("de", EnumDialog.IslandStorage)]
    [InlineData("en", EnumDialog.Settings)]
    [InlineData("de", EnumDialog.Settings)]
    public void TheDialogsTextsFitTheirBoxes(string language, EnumDialog dialog)
    {
        translations.SetCurrentLanguage(language);
        // Puts goods in stock so that the storage dialog is measured with an amount of 100 in it;
        // for the settings cases it has no part in the check.
        Active.Storage.Transact(EnumResource.CopperSword, 100);
        Ui.OpenDialog(dialog);
        Frame();

        var measurer = Scene.Platform.TextMeasurer;
        // The enum member's name doubles as the element name in the tree, so the two must stay
        // equal for the lookup to work.
        var labels = Dialog(dialog.ToString()).GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        // Without a label the overflow check would pass on nothing.
        Assert.NotEmpty(labels);
        Assert.Empty(ShippedInterface.Overflowing(labels, measurer));
    }

    private IslandStoragePresenter Storage => Ui.Presenters.Get<IslandStoragePresenter>();

    private static LineChart Chart(SceneObject dialog, string name) =>
        dialog.Find("Frame/Body/Content/Detail/History/" + name)!.GetComponent<LineChart>()!;
}
