namespace Archipel.Ui;

/// <summary>One of the four mixer channels: its switch, the volume to restore and where each is kept.</summary>
internal sealed class SoundChannel(string name)
{
    public string Name { get; } = name;

    public string Parameter { get; } = name + "Volume";

    public string PreferenceKey { get; } = "Sound." + name + ".Enabled";

    public string ToggleEvent { get; } = "OnToggle" + name + "Enabled";

    public bool Enabled { get; set; } = true;

    /// <summary>The mixer volume in decibels from before the channel was muted.</summary>
    public float OriginalVolume { get; set; }
}
