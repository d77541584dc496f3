using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Audio;

/// <summary>
/// The sound output. A machine without a sound device plays silently: every caller may ask
/// <see cref="IsReady"/> and nothing fails when it is false.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private bool opened;

    /// <summary>True when sounds can be heard.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the default sound device, or notes that there is none.</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }

        opened = true;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No sound device could be opened; the game plays silently.");
        }
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }
}
