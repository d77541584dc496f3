using Archipel.Platform;

namespace Archipel.Production;

/// <summary>
/// The scene's sound cues as one stream: map objects raise what should be heard and the
/// interface's sound manager listens, so the rules never reach for the audio themselves. With no
/// listener (a headless game) a cue is only kept as data by its <see cref="SoundCues"/>.
/// </summary>
public sealed class SoundCueStream
{
    /// <summary>Raised for every cue a map object asks for.</summary>
    public event Action<SoundCue>? Raised;

    /// <summary>The stream of <paramref name="scene"/>; it lives as long as the scene.</summary>
    public static SoundCueStream Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.ClassState<SoundCueStream>();
    }

    internal bool HasListeners => Raised is not null;

    internal void Raise(SoundCue cue) => Raised?.Invoke(cue);
}
