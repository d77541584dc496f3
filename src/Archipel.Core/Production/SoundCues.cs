using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Production;

/// <summary>
/// The sounds a map object asked for: each goes out on the scene's <see cref="SoundCueStream"/>,
/// where the sound manager places it at the object, and the latest is kept as data. While the
/// game replays time away nothing can be heard, so the cue is kept without going out.
/// </summary>
public sealed class SoundCues
{
    // The latest cue's parts; the record is made when someone reads or hears it, so buildings
    // working through a replay make none.
    private string sound = "";
    private WorldPoint position;
    private float pitch;
    private float delay;
    private SoundCue? last;

    // The scene's parts a cue needs, taken at the first: a building asks for a cue at every
    // execution, replay included, and belongs to one scene.
    private Scene? scene;
    private SoundCueStream? stream;
    private GameTimeManager.TickReader clock;

    public SoundCue? Last => Count == 0 ? null : last ??= new SoundCue(sound, position, pitch, delay);

    /// <summary>Counts every cue ever asked for.</summary>
    public int Count { get; private set; }

    /// <summary>Asks for <paramref name="sound"/> with the slight random pitch of every effect, optionally after a random delay of up to <paramref name="maxDelay"/> seconds.</summary>
    public void Play(string sound, WorldPoint position, float maxDelay = 0f)
    {
        if (string.IsNullOrEmpty(sound))
        {
            return;
        }

        // A cue is heard only while the clock is online and the building shown: its draws are the
        // presentation's, so they never move the game's own sequence.
        var scene = this.scene ??= Scene.Require;
        var random = scene.Platform.PresentationRandom;
        this.sound = sound;
        this.position = position;
        pitch = 1f + ((random.Value() - 0.5f) * 0.1f);
        delay = maxDelay > 0f ? random.Value() * maxDelay : 0f;
        last = null;
        Count++;
        var stream = this.stream ??= SoundCueStream.Of(scene);
        if (!clock.IsTaken)
        {
            clock = GameTimeManager.Ticks;
        }

        if (stream.HasListeners && !clock.IsOffline)
        {
            stream.Raise(Last!);
        }
    }
}
