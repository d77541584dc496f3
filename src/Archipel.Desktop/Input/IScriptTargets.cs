using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>Finds the widgets and fields a script names in the window as it was last drawn.</summary>
public interface IScriptTargets
{
    /// <summary>
    /// The window pixel at the middle of <paramref name="target"/>; false, with the reason, when it is
    /// not shown or a press there would reach something else.
    /// </summary>
    bool TryLocate(ScriptTarget target, out ScreenPoint windowPoint, out string reason);

    /// <summary>
    /// Scrolls the list that holds the widget <paramref name="target"/> names until its middle is in
    /// view, as a player's swipe would; false, with the reason, when there is no such widget in a list.
    /// </summary>
    bool TryScrollIntoView(ScriptTarget target, out string reason);
}
