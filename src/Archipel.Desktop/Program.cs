/*
 * Starts the game from the command line and turns the outcome into an exit code. Run checks the
 * arguments, script, content folder, data folder and display in that order, and creates the game
 * only when all of them pass. A failed check explains itself on standard error and returns at
 * once, while an exception that Run does not handle ends up in Main, which logs it and returns
 * EXIT_FAILURE.
 */
using Archipel.Desktop.Input;
using Archipel.Desktop.Services;
using Archipel.Platform;

namespace Archipel.Desktop;

public static class Program
{
    public const int EXIT_OK = 0;

    /// <summary>Something went wrong while running: a missing file, an unwritable folder, a fault.</summary>
    public const int EXIT_FAILURE = 1;

    /// <summary>There is no display to open a window on.</summary>
    public const int EXIT_NO_DISPLAY = 2;

    /// <summary>The command line was wrong (the usual code for usage errors).</summary>
    public const int EXIT_USAGE = 64;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Archipel stopped");
            Console.Error.WriteLine("Archipel stopped because of an unexpected error: " + ex.Message);
            return EXIT_FAILURE;
        }
    }

    private static int Run(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Archipel: " + error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return EXIT_USAGE;
        }

        // Answered before the script and folders are looked at, so help works even when those are
        // missing.
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.USAGE);
            return EXIT_OK;
        }

        // A broken script is a usage error, reported before anything else starts.
        InputScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (InputScriptException ex)
            {
                Console.Error.WriteLine("Archipel: " + ex.Message);
                return EXIT_USAGE;
            }
        }

        var content = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"Archipel: the content folder '{content}' does not exist.");
            // A folder named on the command line is the caller's mistake (64); a missing default
            // one is a broken installation (1). The data folder below follows the same rule.
            return options.ContentDir is null ? EXIT_FAILURE : EXIT_USAGE;
        }

        string data;
        try
        {
            // Only the exception types filtered below are reported as a folder problem; others go
            // on to Main.
            data = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var wanted = options.DataDir ?? "the per-user data folder";
            Console.Error.WriteLine($"Archipel: the data folder '{wanted}' cannot be created: {ex.Message}");
            return options.DataDir is null ? EXIT_FAILURE : EXIT_USAGE;
        }

        // The native window layer aborts the process without a display, so ask first.
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(DisplayProbe.NO_DISPLAY_MESSAGE);
            Console.Error.WriteLine($"({reason}.)");
            return EXIT_NO_DISPLAY;
        }

        // The platform and the game must share this one clock, so that the frames the game plays
        // and the time the platform reports advance together. It is null without a script.
        var steppedTime = script is null ? null : new SteppedRealTime();
        // The using disposes the game even when Run throws, before Main's handler prints its
        // message.
        using var game = new DesktopGame(options, DesktopPlatform.Create(data, content, steppedTime, options.Seed, systemNotifications: !options.Hidden), script, steppedTime);
        return game.Run();
    }
}
