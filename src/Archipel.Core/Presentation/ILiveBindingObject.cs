namespace Archipel.Presentation;

/// <summary>A model object that publishes its presentation values into the live-binding tree.</summary>
public interface ILiveBindingObject
{
    /// <summary>Writes all of this object's presentation values beneath <paramref name="node"/>.</summary>
    void UpdateLiveBindings(LiveBindingEventTreeNode node);
}
