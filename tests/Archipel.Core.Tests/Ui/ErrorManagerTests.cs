/*
 * Checks how errors are shortened, joined, shown, logged and handed on. ErrorManager keeps the
 * message and publishes it under the Error node of the binding tree, so the tests read both sides
 * and press the dialog's buttons by firing events on that node. Exceptions arrive through
 * ErrorDialogReporter or ErrorReports, which also write to the log collected in Errors.
 */
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

public sealed class ErrorManagerTests : SceneTest
{
    private readonly LiveBindingManager tree;
    private readonly ErrorManager errors;

    public ErrorManagerTests()
        : base(ScenePart.Bindings | ScenePart.Errors)
    {
        tree = LiveBindingManager.Require;
        errors = ErrorManager.Require;
    }

    [Theory]
    [InlineData(1999, 1999)]
    [InlineData(2000, 2000)]
    [InlineData(2001, 2000)]
    [InlineData(5000, 2000)]
    public void TextIsCutToItsFirst2000Characters(int length, int kept)
    {
        // The letters run from a to z and repeat, so a cut that kept the end instead of the start
        // would give a different text. With 2001 characters the last one is dropped.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));

        errors.ShowError(text);

        Assert.Equal(text[..kept], errors.ErrorMessage);
        Assert.Equal(text[..kept], tree.Root.T("Error", "Message").LastStringValue);
        Assert.True(tree.Root.T("Error", "IsShown").LastBoolValue);
    }

    [Fact]
    public void AppendingKeepsTheFirstErrorsAndACutNeverSplitsACharacter()
    {
        errors.ShowError("first");
        errors.ShowError("second", append: true);
        Assert.Equal("first\nsecond", errors.ErrorMessage);

        // The emoji takes two UTF-16 units, which makes 2001 in all. A cut at 2000 would leave
        // half of it, so the whole character goes and 1999 remain.
        errors.ShowError(new string('x', 1999) + "\U0001F600");
        Assert.Equal(1999, errors.ErrorMessage.Length);

        // Without append the new text replaces the old one, even when that had reached the limit.
        errors.ShowError("replaced");
        Assert.Equal("replaced", errors.ErrorMessage);
    }

    [Fact]
    public void ReportedExceptionIsLoggedAndShownWithBothStacks()
    {
        var reporter = new ErrorDialogReporter();

        reporter.Report(Thrown(new InvalidOperationException("queue broke", new KeyNotFoundException("tick 7"))), "Frame update");

        var text = errors.ErrorMessage;
        Assert.StartsWith("Frame update: InvalidOperationException: queue broke ---> KeyNotFoundException: tick 7;", text, StringComparison.Ordinal);
        // A caught exception's own trace reaches only from the throw to the catch, that is,
        // Thrown. The test method's name must therefore come from the second stack, taken where
        // the report is made.
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Contains(nameof(ReportedExceptionIsLoggedAndShownWithBothStacks), text, StringComparison.Ordinal);
        // The log line carries the full type name with its namespace, while the dialog text above
        // has the short one.
        Assert.Contains(Errors, e => e.StartsWith("Frame update: System.InvalidOperationException: queue broke", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnErrorManagerReportsAreOnlyLogged()
    {
        // With the manager destroyed there is no dialog to fill, and the report must still reach
        // the log without throwing.
        errors.Destroy();

        ErrorReports.Report(new InvalidOperationException("late"), "Quitting");

        Assert.Contains(Errors, e => e.Contains("late", StringComparison.Ordinal));
    }

    [Fact]
    public void DialogActionsCloseAndHandTheTextToTheWindow()
    {
        (string Subject, string Body)? sent = null;
        errors.ShowError("boom");

        // With no SendHandler set, the send button only logs a warning; the same event sends the
        // text once a handler is there.
        tree.Root.T("Error").FireLiveBindingEvent("OnSend");
        Assert.Null(sent);
        Assert.Contains(Warnings, w => w.Contains("not available", StringComparison.Ordinal));

        errors.SendHandler = (subject, body) => sent = (subject, body);
        tree.Root.T("Error").FireLiveBindingEvent("OnSend");
        Assert.Equal(("Unexpected Error", "Error message:\n\nboom"), sent);

        tree.Root.T("Error").FireLiveBindingEvent("OnClose");
        Assert.False(errors.IsShown);
        Assert.False(tree.Root.T("Error", "IsShown").LastBoolValue);
    }

    [Fact]
    public void AFailingDialogDoesNotReportItselfForever()
    {
        var shown = 0;
        // Stands in for a dialog that breaks while showing its message: on the text "first" it
        // reports another error from inside the binding update. The Contains test lets null and
        // other texts pass without a report.
        tree.RegisterLiveBinding(["Error", "Message"], (OnLiveBindingHandler<string?>)(text =>
        {
            if (text?.Contains("first", StringComparison.Ordinal) == true)
            {
                shown++;
                new ErrorDialogReporter().Report(new InvalidOperationException("dialog broke"), "Error dialog");
            }
        }));

        new ErrorDialogReporter().Report(new InvalidOperationException("first"), "Frame update");

        // The nested report must not show "first" again. It goes to the log under its own prefix,
        // which ends the loop after one round.
        Assert.Equal(1, shown);
        Assert.Contains(Errors, e => e.StartsWith("Error while showing an error: Error dialog: InvalidOperationException: dialog broke", StringComparison.Ordinal));
    }

    private static Exception Thrown(Exception exception)
    {
        // An exception that was only constructed has no stack trace; throwing and catching it here
        // fills one in that names this method.
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
