using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Production;

/// <summary>
/// One on/off preference of the player's, kept between sessions: read when it is made, written and
/// published (a bool under its name) at every change.
/// </summary>
public sealed class PreferenceSwitch
{
    private readonly IPreferences preferences;
    private readonly LiveBindingEventTreeNode node;
    private readonly string key;
    private readonly string name;
    private bool value;

    public PreferenceSwitch(IPreferences preferences, LiveBindingEventTreeNode node, string key, string name)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(node);
        this.preferences = preferences;
        this.node = node;
        this.key = key;
        this.name = name;
        value = preferences.GetInt(key, 0) == 1;
        node.UpdateBool(value, name);
    }

    public bool Value
    {
        get => value;
        set
        {
            this.value = value;
            preferences.SetInt(key, value ? 1 : 0);
            node.UpdateBool(value, name);
        }
    }
}
