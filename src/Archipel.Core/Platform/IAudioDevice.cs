namespace Archipel.Platform;

/// <summary>
/// The sound output: one-shot voices routed to mixer channels, mixer volume parameters in
/// decibels, and named long-running sources (music, atmosphere). Clips are names the device
/// resolves; a clip it does not know has length 0 and plays nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound can be heard; every call still works and does nothing audible.</summary>
    bool IsAvailable { get; }

    /// <summary>Raised when the output changed (a device plugged in or out); mixer values may need re-applying.</summary>
    event Action? ConfigurationChanged;

    /// <summary>Starts a one-shot voice and returns its id for <see cref="IsVoicePlaying"/>.</summary>
    int PlayOneShot(in SoundRequest request);

    bool IsVoicePlaying(int voice);

    /// <summary>The mixer parameter's value in decibels (0 when never set).</summary>
    float GetMixerVolume(string parameter);

    void SetMixerVolume(string parameter, float decibels);

    /// <summary>Stops the source and plays <paramref name="clip"/> on it from <paramref name="startSeconds"/>, routed to <paramref name="channel"/>.</summary>
    void PlaySource(string source, string channel, string clip, float startSeconds = 0f);

    void StopSource(string source);

    bool IsSourcePlaying(string source);

    /// <summary>The clip's length in seconds, 0 for a clip the device does not have.</summary>
    float ClipLength(string clip);
}
