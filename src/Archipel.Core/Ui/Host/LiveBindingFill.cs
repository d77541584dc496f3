using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Host;

/// <summary>A float in [0, 1] at the path fills the object's image from the left: progress bars.</summary>
public sealed class LiveBindingFill : LiveBindingBase
{
    private OnLiveBindingHandler<float>? listener;
    private Image? image;

    public override void Register(string[] path)
    {
        image = GetComponent<Image>();
        if (image is null)
        {
            Log.Error("Did not find an Image on " + ObjectPath + " to fill.");
            return;
        }

        // Only a filled image shows a share of itself; layouts need not say so.
        image.Type = ImageType.Filled;
        Tree.RegisterLiveBindingFloat(path, listener ??= OnFloatChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBindingFloat(path, listener);
        }
    }

    /// <summary>Applies a published fill; the image ignores a NaN.</summary>
    public void OnFloatChange(float value)
    {
        if (image is not null)
        {
            image.FillAmount = value;
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        image = null;
    }
}
