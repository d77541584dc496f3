/*
 * Register caches the image and subscribes one handler at the path, which assigns each published
 * ref to that image until Deregister removes it.
 */
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>A sprite ref ("group/Name") at the path becomes the image's sprite.</summary>
public sealed class LiveBindingSprite : LiveBindingBase
{
    private OnLiveBindingHandler<string?>? listener;
    private Image? image;

    public bool ControlsImage { get; set; } = true;

    public override void Register(string[] path)
    {
        // Set before subscribing, since a value delivered during registration is dropped while the
        // image is null.
        image = ControlsImage ? GetComponent<Image>() : null;
        Tree.RegisterLiveBindingSprite(path, listener ??= OnSpriteChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBindingSprite(path, listener);
        }
    }

    /// <summary>Applies a published sprite to the image on this object.</summary>
    public void OnSpriteChange(string? value)
    {
        if (ControlsImage && image is not null)
        {
            // A null ref is assigned too, not skipped.
            image.Sprite = value;
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        // A kept delegate would still target the original, and Register's ??= would reuse it.
        listener = null;
        image = null;
    }
}
