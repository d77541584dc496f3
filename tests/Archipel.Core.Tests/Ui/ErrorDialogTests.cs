/*
 * Runs the error dialog's actions through launched games, raising each action as a
 * LiveBindingManager event and reading the outcome from the device, the log and the files on disk.
 * The mail tests compare the addresses the device was asked to open. The damaged-save test
 * launches twice on one data folder, so the second launch meets the file that the test cut short.
 */
using System.Globalization;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Tests.Hosting;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

/// <summary>The error dialog's actions in a whole game: mailing the report, the save folder, setting a damaged save aside.</summary>
public sealed class ErrorDialogTests : HostTest
{
    [Fact]
    public void SendingMailsTheEscapedReportAndOpensTheSaveFolderBesideIt()
    {
        var game = Launch();
        Preferences.SetString(GameManager.PREFERENCE_SUPPORT_MAIL, "help@example.org");
        ErrorManager.Instance!.ShowError("Broke at 50% & more?\nline two");

        LiveBindingManager.T("Error", "OnSend").InvokeEvent();

        // Escaping must cover the text's own characters: "%" becomes %25, "&" becomes %26 and the
        // line break %0A. An unescaped "&" would end the body early and start another mail field.
        Assert.Equal(
            "mailto:help@example.org?subject=Unexpected%20Error&body=Error%20message%3A%0A%0ABroke%20at%2050%25%20%26%20more%3F%0Aline%20two",
            game.Device.OpenedUrls[0]);
        Assert.Equal(new Uri(DataFolder).AbsoluteUri, game.Device.OpenedUrls[1]);
        Assert.Empty(game.Device.SharedFiles);
        Assert.False(LiveBindingManager.T("Error", "CanSetAside").LastBoolValue);
    }

    [Fact]
    public void AMalformedSupportAddressOpensNoMailButStillTheFolder()
    {
        var game = Launch();
        Preferences.SetString(GameManager.PREFERENCE_SUPPORT_MAIL, "help@example.org?bcc=someone@example.org");

        LiveBindingManager.T("Error", "OnSend").InvokeEvent();

        // The address carries its own "?bcc=" query, so no mailto link is built from it. The exact
        // list comparison proves that the folder is the first and only thing opened.
        Assert.Equal([new Uri(DataFolder).AbsoluteUri], game.Device.OpenedUrls);
        Assert.Contains(((Archipel.Platform.Headless.MemoryLog)game.Log).Messages(LogLevel.Warning), line => line.Contains("not a plain mail address", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedSaveThatCannotBeSetAsideIsNeverWrittenOver()
    {
        var game = Launch();
        game.Quit();
        // Keeping only the first 80 bytes leaves a file that exists but cannot be loaded, and the
        // array is kept for byte-for-byte comparison later.
        var damaged = File.ReadAllBytes(MainFile)[..80];
        File.WriteAllBytes(MainFile, damaged);
        var again = Launch(game.WallClock.UtcNow);
        again.Frame();
        Assert.True(LiveBindingManager.T("Error", "CanSetAside").LastBoolValue);

        // Both places the damaged file could go are taken by folders, so neither a rename nor a copy works.
        var aside = Path.Combine(DataFolder, "SaveData_damaged" + again.WallClock.LocalNow().ToString("_yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture) + ".bak");
        Directory.CreateDirectory(aside);
        Directory.CreateDirectory(aside + ".tmp");

        LiveBindingManager.T("Error", "OnSetAside").InvokeEvent();
        again.RunUntilSettled();
        again.Save();

        // While setting aside fails, the game stays stopped and even an explicit Save leaves the
        // damaged bytes alone.
        Assert.False(GameManager.IsRunning);
        Assert.Equal(damaged, File.ReadAllBytes(MainFile));
        Assert.Contains(GameManager.SET_ASIDE_ERROR, ErrorManager.Instance!.ErrorMessage, StringComparison.Ordinal);
        Assert.True(ErrorManager.Instance.IsShown);

        // With both folders gone the same action succeeds under the same file name, so the failed
        // attempt must have left the action usable.
        Directory.Delete(aside);
        Directory.Delete(aside + ".tmp");
        LiveBindingManager.T("Error", "OnSetAside").InvokeEvent();
        again.RunUntilSettled();

        Assert.True(GameManager.IsRunning);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(ErrorManager.Instance.IsShown);
        Assert.Equal("", ErrorManager.Instance.ErrorMessage);
    }
}
