/*
 * Selects which measured content size, if any, replaces an axis's own size.
 */
namespace Archipel.Ui.Widgets;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
