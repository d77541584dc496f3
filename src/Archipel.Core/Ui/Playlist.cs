using Archipel.Platform;

namespace Archipel.Ui;

/// <summary>
/// Clips played one after another on a named source, stepped by real time. The music shuffles
/// each round and rests between tracks; the atmosphere runs in order and starts its first clip at
/// a random point, so the game does not open with the same waves every time.
/// </summary>
internal sealed class Playlist
{
    private readonly IAudioDevice audio;
    private readonly string source;
    private readonly string channel;
    private readonly bool shuffle;
    private readonly double pause;
    private readonly Random random;
    private readonly List<string> order;
    private int index = -1;
    private bool resting;
    private bool startedOnce;
    private double until;

    public Playlist(IAudioDevice audio, string source, string channel, IReadOnlyList<string> clips, bool shuffle, double pause, Random random)
    {
        this.audio = audio;
        this.source = source;
        this.channel = channel;
        this.shuffle = shuffle;
        this.pause = pause;
        this.random = random;

        // A clip the device cannot play would be skipped every frame; it is left out instead.
        order = clips.Where(clip => audio.ClipLength(clip) > 0f).ToList();
        var missing = clips.Count - order.Count;
        if (missing > 0 && audio.IsAvailable)
        {
            Log.Warning("The sound device has no clip for " + missing + " of the " + clips.Count + " " + source + " clips.");
        }
    }

    /// <summary>The clip on the source now, or null before the first and while nothing can play.</summary>
    public string? Current => index >= 0 && index < order.Count ? order[index] : null;

    /// <summary>Moves on when the current clip is over (and, for the music, the pause after it).</summary>
    public void Update(double now)
    {
        if (order.Count == 0)
        {
            return;
        }

        if (index < 0)
        {
            if (shuffle)
            {
                Shuffle();
            }

            index = 0;
            Play(now);
            return;
        }

        if (now < until)
        {
            return;
        }

        if (!resting)
        {
            if (audio.IsSourcePlaying(source))
            {
                return;
            }

            if (pause > 0)
            {
                resting = true;
                until = now + pause;
                return;
            }
        }

        resting = false;
        index++;
        if (index >= order.Count)
        {
            index = 0;
            if (shuffle)
            {
                Shuffle();
            }
        }

        Play(now);
    }

    public void Stop()
    {
        if (index >= 0)
        {
            audio.StopSource(source);
        }
    }

    private void Play(double now)
    {
        var clip = order[index];
        var length = audio.ClipLength(clip);
        var start = 0f;
        if (!shuffle && !startedOnce)
        {
            start = (float)(random.NextDouble() * length);
        }

        startedOnce = true;
        audio.StopSource(source);
        audio.PlaySource(source, channel, clip, start);

        // The wait runs from where the clip started: a clip entered halfway ends halfway sooner.
        until = now + length - start;
    }

    private void Shuffle()
    {
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}
