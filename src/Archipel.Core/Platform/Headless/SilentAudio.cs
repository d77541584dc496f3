using System.Globalization;

namespace Archipel.Platform.Headless;

/// <summary>
/// A sound device that plays nothing but keeps account: mixer values, the calls made, and, given
/// a real-time source, whether a voice or source would still be playing.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly IRealTime? realTime;
    private readonly List<AudioCall> calls = [];
    private readonly Dictionary<string, float> mixer = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> clipLengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> sourceEnds = new(StringComparer.Ordinal);
    private readonly List<double> voiceEnds = [];

    /// <summary>Without <paramref name="realTime"/> nothing counts as playing once started.</summary>
    public SilentAudio(IRealTime? realTime = null)
    {
        this.realTime = realTime;
    }

    public event Action? ConfigurationChanged;

    public bool IsAvailable { get; init; }

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Gives a clip a length, as a device would learn it from the file.</summary>
    public SilentAudio WithClip(string clip, float seconds)
    {
        clipLengths[clip] = seconds;
        return this;
    }

    /// <summary>Pretends the output changed.</summary>
    public void RaiseConfigurationChanged() => ConfigurationChanged?.Invoke();

    public int PlayOneShot(in SoundRequest request)
    {
        calls.Add(new AudioCall(nameof(PlayOneShot), request.Channel, request.Clip, request.Volume));
        voiceEnds.Add(Now + ClipLength(request.Clip));
        return voiceEnds.Count - 1;
    }

    public bool IsVoicePlaying(int voice) =>
        realTime is not null && voice >= 0 && voice < voiceEnds.Count && Now < voiceEnds[voice];

    public float GetMixerVolume(string parameter) => mixer.GetValueOrDefault(parameter);

    public void SetMixerVolume(string parameter, float decibels)
    {
        calls.Add(new AudioCall(nameof(SetMixerVolume), parameter, Value: decibels));
        mixer[parameter] = decibels;
    }

    public void PlaySource(string source, string channel, string clip, float startSeconds = 0f)
    {
        calls.Add(new AudioCall(nameof(PlaySource), source, clip, startSeconds));
        sourceEnds[source] = Now + Math.Max(0f, ClipLength(clip) - startSeconds);
    }

    public void StopSource(string source)
    {
        calls.Add(new AudioCall(nameof(StopSource), source));
        sourceEnds.Remove(source);
    }

    public bool IsSourcePlaying(string source) =>
        realTime is not null && sourceEnds.TryGetValue(source, out var end) && Now < end;

    public float ClipLength(string clip) => clipLengths.GetValueOrDefault(clip);

    public override string ToString() =>
        string.Join("; ", calls.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Operation} {c.Target} {c.Clip} {c.Value}")));

    private double Now => realTime?.Seconds ?? 0d;
}
