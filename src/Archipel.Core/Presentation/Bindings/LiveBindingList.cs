using Archipel.Platform;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// One item object per child node of the list at the path, copied from <see cref="ListItemPrefab"/>.
/// Items are matched to nodes by position and never destroyed: a shorter list hides the rest
/// through the bool published on each item's node.
/// </summary>
public sealed class LiveBindingList : LiveBindingBase
{
    private OnLiveBindingHandler<IReadOnlyList<LiveBindingEventTreeNode>>? listener;

    public bool ControlsChildren { get; set; } = true;

    /// <summary>The item template (see <see cref="SceneObject.CreateTemplate"/>), copied once per new item.</summary>
    public SceneObject? ListItemPrefab { get; set; }

    public override void Register(string[] path)
    {
        // Placeholders authored under the list are only there to be looked at in a layout.
        DestroyChildObjects();
        Tree.RegisterLiveBinding(path, listener ??= OnChildrenChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBinding(path, listener);
        }
    }

    /// <summary>Creates the item objects the list has not made yet, one per node past the last one.</summary>
    public void OnChildrenChange(IReadOnlyList<LiveBindingEventTreeNode> children)
    {
        if (!ControlsChildren || ListItemPrefab is null || !IsAttached || SceneObject.IsDestroyed)
        {
            return;
        }

        for (var i = SceneObject.Children.Count; i < children.Count; i++)
        {
            var item = SceneObject.Instantiate(ListItemPrefab, SceneObject);
            foreach (var binding in item.GetComponents<LiveBindingBase>())
            {
                if (binding.Identifier.Length == 0 || binding.Identifier.StartsWith('.'))
                {
                    binding.Identifier = "." + children[i].Identifier + binding.Identifier;
                    binding.Parent = SceneObject;
                }
            }

            LiveBindingManager.SetBooleanBindingsToActive([item]);
        }
    }

    protected override void Awake() => DestroyChildObjects();

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
    }

    private void DestroyChildObjects()
    {
        for (var i = SceneObject.Children.Count - 1; i >= 0; i--)
        {
            SceneObject.Children[i].Destroy();
        }
    }
}
