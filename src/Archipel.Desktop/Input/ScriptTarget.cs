using Archipel.Foundation;

namespace Archipel.Desktop.Input;

/// <summary>
/// What a pointer command aims at when it names a thing rather than a pixel: a widget by its path
/// of names, or a field by its steps from the island's trading post. Found when the command plays.
/// </summary>
public sealed record ScriptTarget
{
    private ScriptTarget(string? widgetPath, GridCoordinate field, bool nearestCamp = false)
    {
        WidgetPath = widgetPath;
        Field = field;
        IsNearestCamp = nearestCamp;
    }

    /// <summary>The widget's names joined by "/"; null for a field.</summary>
    public string? WidgetPath { get; }

    /// <summary>The field's steps from the trading post, x to the right and y up the screen.</summary>
    public GridCoordinate Field { get; }

    /// <summary>The field of the enemy camp nearest the middle of the view, among those in it, found when the command plays.</summary>
    public bool IsNearestCamp { get; }

    public static ScriptTarget Widget(string path) => new(path, default);

    public static ScriptTarget NearestCamp() => new(null, default, nearestCamp: true);

    public static ScriptTarget FieldFromStart(GridCoordinate steps) => new(null, steps);

    public override string ToString() =>
        WidgetPath is { } path ? $"widget '{path}'" : IsNearestCamp ? "the camp nearest the middle of the view" : $"field {Field.x} {Field.y}";
}
