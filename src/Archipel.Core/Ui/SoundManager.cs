using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;

namespace Archipel.Ui;

/// <summary>
/// Decides what is heard: one-shot sounds on the four mixer channels, the channels' switches and
/// the music and atmosphere playlists. The device plays; everything here runs on the manager's
/// per-frame update against the platform's real time, so a paused game clock does not stop the
/// music. Audio takes its randomness from its own generator, leaving the shared one to the rules.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string UI = "UI";
    public const string SFX = "SFX";
    public const string ATMO = "Atmo";
    public const string MUSIC = "Music";

    /// <summary>A muted channel's mixer volume.</summary>
    public const float MUTED_DECIBELS = -80f;

    /// <summary>Distances in world units within which a positional sound is at full volume, and beyond which it is silent.</summary>
    public const float MIN_DISTANCE = 8f;

    public const float MAX_DISTANCE = 12f;

    private readonly IAudioDevice audio;
    private readonly IRealTime realTime;
    private readonly LiveBindingManager bindings;
    private readonly Random random;
    private readonly SoundChannel[] channels = [new(UI), new(SFX), new(ATMO), new(MUSIC)];
    private readonly List<ActiveSound> sounds = [];
    private readonly SoundCueStream cues;
    private Playlist? music;
    private Playlist? atmosphere;
    private bool started;

    /// <summary>Reads the sound list of the scene's content folder; a fault throws a <see cref="Content.ContentLoadException"/>.</summary>
    public SoundManager()
        : this(SoundSettings.Load(Platform.Scene.Require.Platform.ContentFolder), new Random())
    {
    }

    internal SoundManager(SoundSettings settings, Random random)
        : this(settings, random, LiveBindingManager.Require)
    {
    }

    // The tree is taken before the manager registers, so a scene without one leaves no half-made manager.
    private SoundManager(SoundSettings settings, Random random, LiveBindingManager bindings)
    {
        this.bindings = bindings;
        Settings = settings;
        this.random = random;
        audio = Scene.Platform.Audio;
        realTime = Scene.Platform.RealTime;
        cues = SoundCueStream.Of(Scene);
        cues.Raised += PlayCue;
    }

    public SoundSettings Settings { get; }

    /// <summary>Where the camera hears from; positional sounds fade with their distance to it.</summary>
    public WorldPoint ListenerPosition { get; set; }

    public bool IsUIEnabled { get => channels[0].Enabled; set => SetEnabled(channels[0], value); }

    public bool IsSFXEnabled { get => channels[1].Enabled; set => SetEnabled(channels[1], value); }

    public bool IsAtmoEnabled { get => channels[2].Enabled; set => SetEnabled(channels[2], value); }

    public bool IsMusicEnabled { get => channels[3].Enabled; set => SetEnabled(channels[3], value); }

    public float OriginalUIVolume => channels[0].OriginalVolume;

    public float OriginalSFXVolume => channels[1].OriginalVolume;

    public float OriginalAtmoVolume => channels[2].OriginalVolume;

    public float OriginalMusicVolume => channels[3].OriginalVolume;

    /// <summary>The music track on the source now, or null.</summary>
    public string? CurrentMusic => music?.Current;

    /// <summary>The atmosphere clip on the source now, or null.</summary>
    public string? CurrentAtmo => atmosphere?.Current;

    /// <summary>One-shot sounds waiting to start or still playing.</summary>
    public int ActiveSoundCount => sounds.Count;

    public void ToggleUIEnabled() => IsUIEnabled = !IsUIEnabled;

    public void ToggleSFXEnabled() => IsSFXEnabled = !IsSFXEnabled;

    public void ToggleAtmoEnabled() => IsAtmoEnabled = !IsAtmoEnabled;

    public void ToggleMusicEnabled() => IsMusicEnabled = !IsMusicEnabled;

    /// <summary>The clip authored for a game event ("Build", "ButtonClick"), or null.</summary>
    public string? ClipFor(string soundEvent) => Settings.Events.GetValueOrDefault(soundEvent);

    /// <summary>Plays the clip authored for a game event; see <see cref="PlayClipAtPoint"/>.</summary>
    public void PlayEvent(string soundEvent, WorldPoint? point = null, string channel = SFX) =>
        PlayClipAtPoint(ClipFor(soundEvent), point, channel: channel);

    /// <summary>
    /// Plays a clip once on a channel, from the next frame on or after <paramref name="delay"/>
    /// real seconds. With a point it fades linearly from full volume at 8 world units from the
    /// listener to silence at 12; without one it is flat. Nothing plays while the clock is offline.
    /// </summary>
    public void PlayClipAtPoint(string? clip, WorldPoint? point = null, float? volume = null, float? pitch = null, string channel = SFX, float? delay = null)
    {
        if (GameTimeManager.IsOffline || string.IsNullOrEmpty(clip))
        {
            return;
        }

        if (Channel(channel) is null)
        {
            Log.Error("There is no sound channel " + channel + " for the clip " + clip + ".");
            return;
        }

        sounds.Add(new ActiveSound
        {
            Clip = clip,
            Channel = channel,
            Volume = volume ?? 1f,
            Pitch = pitch ?? 1f,
            Point = point,
            Until = realTime.Seconds + (delay is > 0f ? delay.Value : 0d),
        });
    }

    /// <summary>The share of full volume a positional sound at this distance from the listener keeps.</summary>
    public static float Falloff(float distance)
    {
        if (distance <= MIN_DISTANCE)
        {
            return 1f;
        }

        return distance >= MAX_DISTANCE ? 0f : (MAX_DISTANCE - distance) / (MAX_DISTANCE - MIN_DISTANCE);
    }

    public override void Update(float deltaTime)
    {
        var now = realTime.Seconds;
        UpdateSounds(now);
        music?.Update(now);
        atmosphere?.Update(now);
    }

    protected override void Start()
    {
        started = true;
        var node = bindings.Root.T("Sound");
        node.UpdateEvent(ToggleUIEnabled, channels[0].ToggleEvent);
        node.UpdateEvent(ToggleSFXEnabled, channels[1].ToggleEvent);
        node.UpdateEvent(ToggleAtmoEnabled, channels[2].ToggleEvent);
        node.UpdateEvent(ToggleMusicEnabled, channels[3].ToggleEvent);

        foreach (var channel in channels)
        {
            channel.OriginalVolume = audio.GetMixerVolume(channel.Parameter);
        }

        var preferences = Scene.Platform.Preferences;
        foreach (var channel in channels)
        {
            SetEnabled(channel, preferences.GetInt(channel.PreferenceKey, 1) != 0);
        }

        music = new Playlist(audio, MUSIC, MUSIC, Settings.MusicClips, shuffle: true, Settings.MusicPause, random);
        atmosphere = new Playlist(audio, ATMO, ATMO, Settings.AtmoClips, shuffle: false, 0, random);
        audio.ConfigurationChanged += ApplyAll;
    }

    protected override void OnDestroy()
    {
        cues.Raised -= PlayCue;
        audio.ConfigurationChanged -= ApplyAll;
        music?.Stop();
        atmosphere?.Stop();
        sounds.Clear();
    }

    private void PlayCue(SoundCue cue) => PlayClipAtPoint(ClipFor(cue.Sound), cue.Position, pitch: cue.Pitch, delay: cue.Delay);

    private void SetEnabled(SoundChannel channel, bool enabled)
    {
        if (!enabled && channel.Enabled && started)
        {
            // Only a channel that is on holds the volume worth restoring; a muted one reads −80.
            channel.OriginalVolume = audio.GetMixerVolume(channel.Parameter);
        }

        channel.Enabled = enabled;
        Apply(channel);
        Scene.Platform.Preferences.SetInt(channel.PreferenceKey, enabled ? 1 : 0);
        bindings.Root.T("Sound").T(channel.Name).UpdateBool(enabled, "Enabled");
    }

    private void Apply(SoundChannel channel) =>
        audio.SetMixerVolume(channel.Parameter, channel.Enabled ? channel.OriginalVolume : MUTED_DECIBELS);

    private void ApplyAll()
    {
        foreach (var channel in channels)
        {
            Apply(channel);
        }
    }

    private SoundChannel? Channel(string name) => Array.Find(channels, c => c.Name == name);

    private void UpdateSounds(double now)
    {
        for (var i = sounds.Count - 1; i >= 0; i--)
        {
            var sound = sounds[i];
            if (now < sound.Until)
            {
                continue;
            }

            if (sound.Voice is { } voice)
            {
                if (!audio.IsVoicePlaying(voice))
                {
                    sounds.RemoveAt(i);
                }

                continue;
            }

            // The game may have gone offline while a delayed sound waited.
            var gain = sound.Point is { } point ? Falloff(Distance(point, ListenerPosition)) : 1f;
            if (GameTimeManager.IsOffline || gain <= 0f)
            {
                sounds.RemoveAt(i);
                continue;
            }

            sound.Voice = audio.PlayOneShot(new SoundRequest(sound.Clip, sound.Channel, sound.Volume * gain, sound.Pitch, sound.Point is { } at ? new System.Numerics.Vector2(at.x, at.y) : null));
            sound.Until = now + audio.ClipLength(sound.Clip);
        }
    }

    private static float Distance(WorldPoint a, WorldPoint b)
    {
        var d = a - b;
        return MathF.Sqrt((d.x * d.x) + (d.y * d.y));
    }
}
