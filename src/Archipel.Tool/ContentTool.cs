using Archipel.Content;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Ui.Host;

namespace Archipel.Tool;

/// <summary>The validate-content command: checks the authored content and lists every fault.</summary>
public static class ContentTool
{
    /// <summary>Prints every fault of the content folder; exit 1 when any is not a known gap.</summary>
    public static int Validate(string contentFolder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!Directory.Exists(contentFolder))
        {
            error.WriteLine("archipel-tool: there is no content folder " + contentFolder + ".");
            return Program.EXIT_FAILURE;
        }

        var gaps = ContentKnownGaps.Load(contentFolder);
        var report = ContentValidator.Check(contentFolder);
        List<ContentFault> faults = [.. report.Faults, .. InterfaceFaults(contentFolder)];
        var unknown = 0;
        foreach (var fault in faults)
        {
            var known = gaps.IsKnown(fault);
            unknown += known ? 0 : 1;
            output.WriteLine((known ? "known gap  " : "FAULT      ") + fault);
        }

        // Listed gaps that no longer occur should leave the list, so it keeps shrinking; content that
        // did not load was not checked for them, so says nothing about them.
        var fixedGaps = report.Loaded
            ? gaps.Keys.Where(k => !faults.Any(f => f.Key == k)).Order(StringComparer.Ordinal).ToList()
            : [];
        foreach (var gap in fixedGaps)
        {
            output.WriteLine("no longer a gap (remove it from " + ContentKnownGaps.FILE + "): " + gap);
        }

        if (!report.Loaded)
        {
            output.WriteLine("The content does not load, so only the loader's faults are listed.");
        }

        output.WriteLine(
            faults.Count + " fault(s), " + (faults.Count - unknown) + " of them known gaps, " + unknown + " new.");
        return unknown == 0 ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    // Layouts are built into scene objects, so they are tried in a scene of their own that goes with them.
    private static IEnumerable<ContentFault> InterfaceFaults(string contentFolder)
    {
        using var scene = new Scene(HeadlessPlatform.Create(contentFolder: contentFolder));
        return [.. InterfaceHost.ContentFaults(contentFolder).Select(e => new ContentFault(e.File, e.JsonPath, "layout", e.File, e.Message))];
    }
}
