using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// The way back from the screen: a click, a committed text entry or a slider move runs the action
/// handler the model stored at the path.
/// </summary>
public sealed class LiveBindingEvent : LiveBindingBase
{
    private Action? clickListener;
    private Action<string>? commitListener;
    private Action<float>? slideListener;
    private Button? button;
    private InputField? input;
    private Slider? slider;

    public bool FireOnClick { get; set; } = true;

    /// <summary>Raise <see cref="OnClick"/> (the click sound) before the handler runs.</summary>
    public bool FireGlobalOnClick { get; set; } = true;

    /// <summary>
    /// Hand the input field's text to the string handler. Typed names are committed when editing
    /// ends (Enter or focus lost), cleaned by <see cref="PlayerText.Clean"/>; an empty result is dropped.
    /// </summary>
    public bool FireOnValueChanged { get; set; }

    public bool FireOnSlideValueChanged { get; set; }

    /// <summary>The longest text committed from the input field, in characters as shown; 0 for no cap.</summary>
    public int MaxTextLength { get; set; } = PlayerText.DEFAULT_MAX_LENGTH;

    /// <summary>Raised by every firing with <see cref="FireGlobalOnClick"/>, in the current scene.</summary>
    public static event Action? OnClick
    {
        add
        {
            if (Scene.Current is { } scene)
            {
                scene.ClassState<GlobalClick>().Handlers += value;
            }
        }

        remove
        {
            if (Scene.Current is { } scene)
            {
                scene.ClassState<GlobalClick>().Handlers -= value;
            }
        }
    }

    public override void Register(string[] path)
    {
        if (FireOnClick)
        {
            button = Required<Button>("Button");
            button?.OnClick.AddListener(clickListener ??= FireEvent);
        }

        if (FireOnValueChanged)
        {
            input = Required<InputField>("Input");
            if (input is not null)
            {
                // The player sees the cap while typing instead of losing the tail on commit.
                if (input.CharacterLimit == 0 && MaxTextLength > 0)
                {
                    input.CharacterLimit = MaxTextLength;
                }

                input.OnEndEdit.AddListener(commitListener ??= CommitText);
            }
        }

        if (FireOnSlideValueChanged)
        {
            slider = Required<Slider>("Slider");
            slider?.OnValueChanged.AddListener(slideListener ??= FireEventWithFloatParameter);
        }
    }

    public override void Deregister(string[] path)
    {
        if (clickListener is not null)
        {
            button?.OnClick.RemoveListener(clickListener);
        }

        if (commitListener is not null)
        {
            input?.OnEndEdit.RemoveListener(commitListener);
        }

        if (slideListener is not null)
        {
            slider?.OnValueChanged.RemoveListener(slideListener);
        }
    }

    /// <summary>Raises the global click when flagged, then runs the no-argument handler at the path.</summary>
    public void FireEvent()
    {
        if (FireGlobalOnClick && Scene.Current is { } scene)
        {
            try
            {
                scene.ClassState<GlobalClick>().Handlers?.Invoke();
            }
            catch (Exception ex)
            {
                // A broken click sound must not swallow the player's action.
                ErrorReports.Report(ex, "LiveBindingEvent.OnClick on " + ObjectPath);
            }
        }

        Node()?.InvokeEvent();
    }

    /// <summary>Runs the string handler at the path with <paramref name="text"/> as it is.</summary>
    public void FireEventWithStringParameter(string text) => Node()?.InvokeEventWithStringParameter(text);

    /// <summary>Runs the float handler at the path.</summary>
    public void FireEventWithFloatParameter(float value) => Node()?.InvokeEventWithFloatParameter(value);

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        clickListener = null;
        commitListener = null;
        slideListener = null;
        button = null;
        input = null;
        slider = null;
    }

    // A flag without the widget it listens to is a layout fault, said once at registration.
    private T? Required<T>(string kind)
        where T : Component
    {
        var found = GetComponent<T>();
        if (found is null)
        {
            Log.Error("Did not found " + kind + " on " + ObjectPath + " to register event!");
        }

        return found;
    }

    private void CommitText(string typed)
    {
        var clean = PlayerText.Clean(typed, MaxTextLength);
        if (clean.Length > 0)
        {
            FireEventWithStringParameter(clean);
            return;
        }

        // Nothing printable was left: the old value stays, in the model and in the field.
        if (input is not null && GetComponent<LiveBindingString>() is not { ControlsInputField: true } && Node()?.LastStringValue is { } old)
        {
            input.SetTextWithoutNotify(old);
        }
    }

    private LiveBindingEventTreeNode? Node() =>
        RegisteredPath is { } path ? Tree.PathToTreeNode(true, path) : null;

    private sealed class GlobalClick
    {
        public Action? Handlers;
    }
}
