using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>One section of the field panel: it shows itself for the buildings it concerns and hides for the others.</summary>
public interface IFieldPanelSection
{
    /// <summary>Publishes the section under the panel's <paramref name="selection"/> node for <paramref name="entity"/>, or hides it; none for empty or hidden land.</summary>
    void Publish(LiveBindingEventTreeNode selection, GameEntity? entity);
}
