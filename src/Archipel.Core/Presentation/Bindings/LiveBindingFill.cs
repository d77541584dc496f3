using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>A float at the path (0 to 1) sets how much of a filled image is drawn: satisfaction and garrison bars.</summary>
public sealed class LiveBindingFill : LiveBindingBase
{
    private OnLiveBindingHandler<float>? listener;
    private Image? image;

    public override void Register(string[] path)
    {
        image = GetComponent<Image>();
        LiveBindingManager.Instance?.RegisterLiveBindingFloat(path, listener ??= OnFillChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            LiveBindingManager.Instance?.DeregisterLiveBindingFloat(path, listener);
        }
    }

    /// <summary>Applies a published share; the image clamps it and ignores a NaN.</summary>
    public void OnFillChange(float value)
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
