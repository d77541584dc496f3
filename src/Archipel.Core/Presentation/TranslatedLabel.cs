using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation;

/// <summary>
/// Shared base of the label companions: finds the text label on its own object when it starts,
/// refreshes it now and after every change of language, and lets go when destroyed.
/// </summary>
public abstract class TranslatedLabel : Component
{
    private TextLabel? label;
    private TranslationManager? subscribedTo;

    protected TextLabel? Label => label;

    /// <summary>Writes the current text into the label.</summary>
    public void Refresh()
    {
        if (label is not null)
        {
            label.Text = CurrentText();
        }
    }

    protected abstract string CurrentText();

    protected override void Start()
    {
        label = GetComponent<TextLabel>();
        if (label is null)
        {
            Log.Warning(GetType().Name + " on " + SceneObject.FullPath + " has no text label to show its text.");
            return;
        }

        subscribedTo = TranslationManager.Require;
        subscribedTo.OnLanguageChanged += Refresh;

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.OnLanguageChanged -= Refresh;
            subscribedTo = null;
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        label = null;
        subscribedTo = null;
    }
}
