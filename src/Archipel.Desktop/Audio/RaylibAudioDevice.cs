using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Threading;
using Archipel.Audio;
using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Audio;

/// <summary>
/// The sound output: the game's synthesised clips played through Raylib. One-shots are aliases of
/// a loaded sound, so the same clip can overlap itself; music and atmosphere are streams, so they
/// can start part-way. Channel volumes are mixer values in decibels applied to every voice. A
/// machine without a sound device plays silently: every call works and nothing is heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // How loud each channel starts, in decibels; the settings only switch channels on and off.
    private static readonly Dictionary<string, float> DefaultMixer = new(StringComparer.Ordinal)
    {
        ["UIVolume"] = -4f,
        ["SFXVolume"] = -2f,
        ["AtmoVolume"] = -9f,
        ["MusicVolume"] = -11f,
    };

    private readonly Dictionary<string, float> mixer = new(DefaultMixer, StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SynthesizedClip?>> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Dictionary<string, Stream> sources = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private int nextVoice;
    private bool opened;

    public event Action? ConfigurationChanged;

    public bool IsAvailable { get; private set; }

    /// <summary>
    /// Opens the default sound device and starts making the long clips in the background, so the
    /// music is ready by the time the game asks for it. Without a device nothing is made.
    /// </summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }

        opened = true;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Warning("No sound device could be opened; the game plays silently.");
            return;
        }

        foreach (var name in SoundSynthesizer.KnownClips)
        {
            var clip = Clip(name);
            if (name.StartsWith("music/", StringComparison.Ordinal) || name.StartsWith("atmo/", StringComparison.Ordinal))
            {
                _ = Task.Run(() => clip.Value);
            }
        }

        ConfigurationChanged?.Invoke();
    }

    /// <summary>Keeps the streams fed and lets go of one-shots that have finished; once per frame.</summary>
    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var stream in sources.Values)
        {
            Raylib.UpdateMusicStream(stream.Music);
        }

        List<int>? done = null;
        foreach (var (id, voice) in voices)
        {
            if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                (done ??= []).Add(id);
            }
        }

        foreach (var id in done ?? [])
        {
            Raylib.UnloadSoundAlias(voices[id].Sound);
            voices.Remove(id);
        }
    }

    public int PlayOneShot(in SoundRequest request)
    {
        if (!IsAvailable || LoadedSound(request.Clip) is not { } sound)
        {
            return -1;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        var id = nextVoice++;
        var voice = new Voice(alias, request.Channel, Math.Clamp(request.Volume, 0f, 1f));
        voices[id] = voice;
        Raylib.SetSoundVolume(alias, voice.Volume * Gain(voice.Channel));
        Raylib.SetSoundPitch(alias, Math.Clamp(request.Pitch, 0.5f, 2f));
        Raylib.PlaySound(alias);
        return id;
    }

    public bool IsVoicePlaying(int voice) =>
        IsAvailable && voices.TryGetValue(voice, out var playing) && Raylib.IsSoundPlaying(playing.Sound);

    public float GetMixerVolume(string parameter) => mixer.GetValueOrDefault(parameter);

    public void SetMixerVolume(string parameter, float decibels)
    {
        mixer[parameter] = decibels;
        if (!IsAvailable)
        {
            return;
        }

        foreach (var voice in voices.Values)
        {
            Raylib.SetSoundVolume(voice.Sound, voice.Volume * Gain(voice.Channel));
        }

        foreach (var stream in sources.Values)
        {
            Raylib.SetMusicVolume(stream.Music, Gain(stream.Channel));
        }
    }

    public void PlaySource(string source, string channel, string clip, float startSeconds = 0f)
    {
        StopSource(source);
        if (!IsAvailable || Clip(clip).Value is not { } made)
        {
            return;
        }

        // The stream reads its WAV image for as long as it plays, so the bytes live outside the
        // garbage collector's reach until the stream is unloaded.
        var bytes = WaveFile.Encode(made);
        var memory = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(memory, bytes.Length));
        Music music;
        fixed (byte* extension = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)extension, memory, bytes.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(memory);
            Log.Warning("The clip " + clip + " could not be streamed.");
            return;
        }

        music.Looping = false;
        sources[source] = new Stream(music, channel, (nint)memory);
        Raylib.SetMusicVolume(music, Gain(channel));
        Raylib.PlayMusicStream(music);
        if (startSeconds > 0f)
        {
            Raylib.SeekMusicStream(music, Math.Min(startSeconds, Math.Max(0f, made.Seconds - 0.1f)));
        }
    }

    public void StopSource(string source)
    {
        if (sources.Remove(source, out var stream))
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
            NativeMemory.Free((void*)stream.Memory);
        }
    }

    public bool IsSourcePlaying(string source) =>
        IsAvailable && sources.TryGetValue(source, out var stream) && Raylib.IsMusicStreamPlaying(stream.Music);

    public float ClipLength(string clip) => IsAvailable && Clip(clip).Value is { } made ? made.Seconds : 0f;

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var source in sources.Keys.ToList())
        {
            StopSource(source);
        }

        foreach (var voice in voices.Values)
        {
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private static float ToLinear(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);

    private float Gain(string channel) => ToLinear(mixer.GetValueOrDefault(channel + "Volume"));

    private Lazy<SynthesizedClip?> Clip(string name) =>
        clips.GetOrAdd(name, n => new Lazy<SynthesizedClip?>(() => SoundSynthesizer.Synthesize(n), LazyThreadSafetyMode.ExecutionAndPublication));

    private Sound? LoadedSound(string name)
    {
        if (sounds.TryGetValue(name, out var loaded))
        {
            return loaded;
        }

        if (Clip(name).Value is not { } made)
        {
            if (unknown.Add(name))
            {
                Log.Warning("There is no sound " + name + "; it stays silent.");
            }

            return null;
        }

        var bytes = WaveFile.Encode(made);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[name] = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, string Channel, float Volume);

    private readonly record struct Stream(Music Music, string Channel, nint Memory);
}
