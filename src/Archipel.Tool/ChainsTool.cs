using System.Globalization;
using Archipel.Autoplay;
using Archipel.Content;

namespace Archipel.Tool;

/// <summary>The chains command: the content's production chains as markdown, for the balance document.</summary>
public static class ChainsTool
{
    /// <summary>Loads the content of <paramref name="contentFolder"/> and prints its chain tables.</summary>
    public static int Print(string contentFolder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ContentDatabase content;
        try
        {
            content = ContentLoader.Load(ContentSchema.ForGame(), contentFolder);
        }
        catch (ContentLoadException ex)
        {
            error.WriteLine("archipel-tool: the content does not load: " + ex.Message);
            return Program.EXIT_FAILURE;
        }

        output.Write(ChainTables.Markdown(content));
        return Program.EXIT_OK;
    }
}
