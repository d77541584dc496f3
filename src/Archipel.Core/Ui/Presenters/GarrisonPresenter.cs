using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The garrison dialog: the units, the recruitment slider and the types still locked.</summary>
public sealed class GarrisonPresenter : IDialogPresenter
{
    private readonly GarrisonManager garrison = GarrisonManager.Require;

    public EnumDialog Dialog => EnumDialog.Garrison;

    /// <summary>Each visit offers to recruit as many as can be paid.</summary>
    public void Opened() => garrison.OnRecruitDialogOpen();

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        garrison.UpdateLiveBindings(root.T("Garrison"));
    }
}
