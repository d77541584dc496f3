using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>A dialog whose model is published by someone else's method: nothing happens on opening, the method runs each frame.</summary>
public sealed class PublishingPresenter(EnumDialog dialog, Action<LiveBindingEventTreeNode> publish) : IDialogPresenter
{
    public EnumDialog Dialog { get; } = dialog;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root) => publish(root);
}
