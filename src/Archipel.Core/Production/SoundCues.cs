using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Production;

/// <summary>
/// The sounds a map object asked for: each goes out on the scene's <see cref="SoundCueStream"/>,
/// where the sound manager places it at the object and skips it while the game replays time away,
/// and the latest is kept as data.
/// </summary>
public sealed class SoundCues
{
    public SoundCue? Last { get; private set; }

    /// <summary>Counts every cue ever asked for.</summary>
    public int Count { get; private set; }

    /// <summary>Asks for <paramref name="sound"/> with the slight random pitch of every effect, optionally after a random delay of up to <paramref name="maxDelay"/> seconds.</summary>
    public void Play(string sound, WorldPoint position, float maxDelay = 0f)
    {
        if (string.IsNullOrEmpty(sound))
        {
            return;
        }

        var scene = Scene.Require;
        // A cue plays only while the clock is online and the building shown: its draws are the
        // presentation's, so they never move the game's own sequence.
        var random = scene.Platform.PresentationRandom;
        var pitch = 1f + ((random.Value() - 0.5f) * 0.1f);
        var delay = maxDelay > 0f ? random.Value() * maxDelay : 0f;
        Last = new SoundCue(sound, position, pitch, delay);
        Count++;
        SoundCueStream.Of(scene).Raise(Last);
    }
}
