using Archipel.Content;
using Archipel.Platform;

namespace Archipel.Ui.Layout;

/// <summary>
/// The layouts of a content folder checked as the game will use them: every file it needs is
/// there, and every file builds. A game started without its main screen or its error dialog would
/// show an empty window and say nothing, so a missing one is a fault like a broken one.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The layouts among <paramref name="required"/> that <paramref name="sources"/> lacks, one fault each.</summary>
    public static IReadOnlyList<ContentError> Missing(IReadOnlyDictionary<string, string> sources, IEnumerable<string> required)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(required);
        return [.. required
            .Where(name => !sources.ContainsKey(name))
            .Order(StringComparer.Ordinal)
            .Select(name => new ContentError(LayoutLoader.FileOf(name), "$", "the file is missing; the game needs this layout"))];
    }

    /// <summary>
    /// The layouts of <paramref name="contentFolder"/> read and built; throws a
    /// <see cref="ContentLoadException"/> listing every file that is missing from
    /// <paramref name="required"/> or does not build.
    /// </summary>
    public static IReadOnlyDictionary<string, SceneObject> Load(string contentFolder, IEnumerable<string> required)
    {
        var sources = LayoutLoader.ReadFolder(contentFolder);
        var missing = Missing(sources, required);
        IReadOnlyDictionary<string, SceneObject>? templates = null;
        IReadOnlyList<ContentError> broken = [];
        try
        {
            templates = LayoutLoader.Build(sources);
        }
        catch (ContentLoadException ex)
        {
            broken = ex.Errors;
        }

        return templates is not null && missing.Count == 0 ? templates : throw new ContentLoadException([.. missing, .. broken]);
    }

    /// <summary>Every fault of the folder's layouts: missing, unreadable or not building; none when all is well.</summary>
    public static IReadOnlyList<ContentError> Faults(string contentFolder, IEnumerable<string> required)
    {
        try
        {
            Load(contentFolder, required);
            return [];
        }
        catch (ContentLoadException ex)
        {
            return ex.Errors;
        }
    }
}
