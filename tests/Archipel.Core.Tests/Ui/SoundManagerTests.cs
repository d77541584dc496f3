/*
 * Tests SoundManager's channel switches, one-shot sounds, playlists and sound list against a
 * silent audio device that records each call. The scene, the device and the tests share one
 * hand-driven clock, so Step decides exactly when a delay or clip ends. Started creates the
 * manager and starts the scene. Preferences and mixer volumes that the start should pick up must
 * therefore be set before it. After that the tests work through the manager or the binding tree,
 * and check the recorded calls, the mixer and the preferences.
 */
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

public sealed class SoundManagerTests : SceneTest
{
    private readonly SilentAudio audio;
    private readonly Scene soundScene;
    private readonly LiveBindingManager tree;

    public SoundManagerTests()
    {
        // The clips differ in length, so the playlist tests can tell from the elapsed time which
        // one should be running.
        audio = new SilentAudio(RealTime) { IsAvailable = true }
            .WithClip("m1", 10f).WithClip("m2", 20f).WithClip("m3", 30f)
            .WithClip("a1", 40f).WithClip("a2", 50f)
            .WithClip("click", 0.5f);
        // A scene of its own is needed because the audio device is handed over with the platform.
        // The bindings are composed next, and only then can the tree be fetched.
        soundScene = new Scene(HeadlessPlatform.Create(realTime: RealTime, preferences: Preferences, log: LogLines, audio: audio));
        GameComposition.Compose(ScenePart.Bindings, FixtureDevices);
        tree = LiveBindingManager.Require;
    }

    /// <summary>
    /// Each channel with the preference that stores its switch. The keys are written out, so a
    /// changed key, which would lose players' stored settings, fails the test.
    /// </summary>
    public static TheoryData<string, string> Channels => new()
    {
        { SoundManager.UI, "Sound.UI.Enabled" },
        { SoundManager.SFX, "Sound.SFX.Enabled" },
        { SoundManager.ATMO, "Sound.Atmo.Enabled" },
        { SoundManager.MUSIC, "Sound.Music.Enabled" },
    };

    [Fact]
    public void StoredSwitchesAreAppliedAtStartAndPublished()
    {
        // Switch and volumes are set before the start, because that is when they are read.
        Preferences.SetInt("Sound.Music.Enabled", 0);
        audio.SetMixerVolume("MusicVolume", -6f);
        audio.SetMixerVolume("SFXVolume", -3f);

        var sound = Started();

        Assert.False(sound.IsMusicEnabled);
        Assert.True(sound.IsSFXEnabled);
        Assert.Equal(-80f, audio.GetMixerVolume("MusicVolume"));
        // Muting writes -80 to the mixer, so the earlier -6 has to be kept aside for unmuting.
        Assert.Equal(-6f, sound.OriginalMusicVolume);
        Assert.Equal(-3f, audio.GetMixerVolume("SFXVolume"));
        Assert.False(Published(SoundManager.MUSIC));
        Assert.True(Published(SoundManager.UI));
        // The fallback of -1 shows that the key was really written: the switch was never stored
        // here, and the start saves it as on.
        Assert.Equal(1, Preferences.GetInt("Sound.UI.Enabled", -1));
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void MutingThenUnmutingRestoresTheVolumeFromBeforeMuting(string channel, string preference)
    {
        var sound = Started();
        var parameter = channel + "Volume";
        // Set after the start, so the test passes only if the volume is remembered at the moment
        // of muting and not once at the start.
        audio.SetMixerVolume(parameter, -12f);

        Toggle(channel);
        Toggle(channel);
        Assert.Equal(-12f, audio.GetMixerVolume(parameter));

        Toggle(channel);
        Assert.Equal(-80f, audio.GetMixerVolume(parameter));
        Assert.Equal(0, Preferences.GetInt(preference, -1));
        Assert.False(Published(channel));

        // Muting an already muted channel must not remember −80 as its volume.
        SetFlag(sound, channel, false);
        // The channel is off in any case here, so this toggle unmutes it and must bring back -12.
        Toggle(channel);
        Assert.Equal(-12f, audio.GetMixerVolume(parameter));
        Assert.Equal(1, Preferences.GetInt(preference, -1));
        Assert.True(Published(channel));
    }

    [Fact]
    public void ChangedOutputGetsTheSwitchesBack()
    {
        var sound = Started();
        sound.IsAtmoEnabled = false;
        // Stands for a device change that resets the mixer: the volume is back at 0 although the
        // switch is still off.
        audio.SetMixerVolume("AtmoVolume", 0f);

        audio.RaiseConfigurationChanged();

        Assert.Equal(-80f, audio.GetMixerVolume("AtmoVolume"));
    }

    [Fact]
    public void NoOneShotPlaysWhileTheClockIsOffline()
    {
        var sound = Started();

        Assert.True(GameTimeManager.IsOffline);
        // Three requests that must stay silent: one made while offline, one without a clip, and
        // one made online whose delay ends after the clock has gone offline again.
        sound.PlayClipAtPoint("click");
        GameTimeManager.IsOffline = false;
        sound.PlayClipAtPoint(null);
        sound.PlayClipAtPoint("click", delay: 1f);
        GameTimeManager.IsOffline = true;
        Step(2);

        Assert.Empty(OneShots());
        // Dropped requests must not stay behind in the count either.
        Assert.Equal(0, sound.ActiveSoundCount);
    }

    [Fact]
    public void OneShotWaitsForItsDelayAndIsForgottenWhenItsClipIsOver()
    {
        var sound = Started();
        GameTimeManager.IsOffline = false;

        // Timeline: at 0.5 s the delay still runs, at 1.0 s the clip plays, and at 1.5 s its half
        // second is over and it is forgotten.
        sound.PlayClipAtPoint("click", volume: 0.5f, channel: SoundManager.UI, delay: 1f);
        Step(0.5);
        Assert.Empty(OneShots());

        Step(0.5);
        var played = Assert.Single(OneShots());
        Assert.Equal(new AudioCall("PlayOneShot", SoundManager.UI, "click", 0.5f), played);
        Assert.Equal(1, sound.ActiveSoundCount);

        Step(0.5);
        Assert.Equal(0, sound.ActiveSoundCount);
    }

    /// <summary>
    /// The volume is full up to 8 units and then falls in a straight line to zero at 12, so
    /// distance 10 gives (12 - 10) / 4 = 0.5 and 11 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(8f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(11f, 0.25f)]
    public void PositionalSoundFadesBetweenEightAndTwelveUnits(float distance, float volume)
    {
        var sound = Started();
        GameTimeManager.IsOffline = false;
        // The listener stands away from the origin, so a distance measured from (0, 0) would give
        // wrong volumes.
        sound.ListenerPosition = new WorldPoint(5f, 5f);

        sound.PlayClipAtPoint("click", new WorldPoint(5f, 5f + distance));
        // Requested sounds are played by the scene's update, so even one without delay needs a
        // step of zero seconds.
        Step(0);

        Assert.Equal(volume, Assert.Single(OneShots()).Value, 4);
    }

    [Fact]
    public void AMapObjectsSoundCueIsPlayedAtItsPlaceThroughTheEventList()
    {
        // The map object only knows the event name, and the settings translate it into the clip.
        var sound = Started(new SoundSettings { Events = new Dictionary<string, string> { ["Harvest"] = "click" } });
        GameTimeManager.IsOffline = false;
        sound.ListenerPosition = new WorldPoint(0f, 0f);
        var cues = new Archipel.Production.SoundCues();

        cues.Play("Harvest", new WorldPoint(10f, 0f));
        Step(0);

        var played = Assert.Single(OneShots());
        // Ten units from the listener lies halfway through the fade, hence half the volume.
        Assert.Equal(("click", 0.5f), (played.Clip, played.Value));
        Assert.Equal(1, cues.Count);
    }

    /// <summary>
    /// At 12 units the volume has reached zero and the sound is skipped without a message. An
    /// unknown channel is skipped too, but logs an error.
    /// </summary>
    [Theory]
    [InlineData(12f, "SFX")]
    [InlineData(0f, "Voices")]
    public void InaudibleOrMisroutedSoundsAreNotPlayed(float distance, string channel)
    {
        var sound = Started();
        GameTimeManager.IsOffline = false;

        sound.PlayClipAtPoint("click", new WorldPoint(0f, distance), channel: channel);
        Step(0);

        Assert.Empty(OneShots());
        Assert.Equal(channel == "Voices", Errors.Any(e => e.Contains("no sound channel Voices", StringComparison.Ordinal)));
    }

    [Fact]
    public void MusicPlaysEveryTrackOncePerRoundWithAPauseBetween()
    {
        var sound = Started(new SoundSettings { MusicClips = ["m1", "m2", "m3"], MusicPause = 5 });
        // Must match the clip lengths given to the audio device in the constructor.
        var lengths = new Dictionary<string, double> { ["m1"] = 10, ["m2"] = 20, ["m3"] = 30 };
        var rounds = new List<string>();

        Step(0);
        for (var track = 0; track < 6; track++)
        {
            var current = sound.CurrentMusic!;
            rounds.Add(current);

            // Checks both edges of the change: the track stays current when its clip ends and 4.9
            // s into the pause, and the next one is due when the full 5 s are over.
            Step(lengths[current] - 0.1);
            Step(0.1);
            Assert.Equal(current, sound.CurrentMusic);

            Step(4.9);
            Assert.Equal(current, sound.CurrentMusic);
            Step(0.1);
        }

        // The order within a round is random, so the names are sorted before comparing. Six tracks
        // make two full rounds, each with every clip once.
        Assert.Equal(["m1", "m2", "m3"], rounds.Take(3).Order());
        Assert.Equal(["m1", "m2", "m3"], rounds.Skip(3).Order());
        // Unlike the first atmosphere clip, music starts each track at its beginning.
        Assert.All(audio.Calls.Where(c => c.Operation == "PlaySource" && c.Target == SoundManager.MUSIC), c => Assert.Equal(0f, c.Value));
    }

    [Fact]
    public void AtmosphereRunsInOrderAndOnlyTheFirstClipStartsPartway()
    {
        // The third name has no clip on the device. It is left out of the rotation and reported in
        // one warning.
        var sound = Started(new SoundSettings { AtmoClips = ["a1", "a2", "unknown"] });

        Step(0);
        var first = audio.Calls.Last(c => c.Operation == "PlaySource");
        Assert.Equal(("a1", SoundManager.ATMO), (first.Clip, first.Target));
        // The starting position is random, so only its range, the 40 s of the clip, can be
        // checked.
        Assert.InRange(first.Value, 0f, 40f);

        // Steps over what is left of the clip. The extra millisecond keeps float rounding from
        // stopping just short of the end.
        Step(40 - first.Value + 0.001);
        Assert.Equal("a2", sound.CurrentAtmo);
        Assert.Equal(0f, audio.Calls.Last(c => c.Operation == "PlaySource").Value);

        Step(50);
        // After the last clip the list starts over, this time from the beginning of the clip.
        Assert.Equal("a1", sound.CurrentAtmo);
        Assert.Equal(0f, audio.Calls.Last(c => c.Operation == "PlaySource").Value);
        Assert.Contains(Warnings, w => w.Contains("1 of the 3 Atmo clips", StringComparison.Ordinal));
    }

    [Fact]
    public void AClipThatHasNotFinishedHoldsThePlaylist()
    {
        var sound = Started(new SoundSettings { AtmoClips = ["a1", "a2"] });
        Step(0);

        // The device reports the source still playing past the clip's nominal length.
        audio.PlaySource(SoundManager.ATMO, SoundManager.ATMO, "a2", 0f);
        // The source now runs a2, which lasts 50 s. After 40 s the nominal time of a1 is up but
        // the source is still busy, so the list waits, and it moves on once 50 s have passed.
        Step(40);
        Assert.Equal("a1", sound.CurrentAtmo);

        Step(10);
        Assert.Equal("a2", sound.CurrentAtmo);
    }

    [Fact]
    public void ShippedSoundListLoads()
    {
        // Reads the sound list from the real content folder, so a broken or emptied list fails
        // here.
        var settings = SoundSettings.Load(Platform.ContentFolder);

        Assert.NotEmpty(settings.MusicClips);
        Assert.NotEmpty(settings.AtmoClips);
        Assert.True(settings.MusicPause >= 0);
        Assert.NotNull(settings.Events.GetValueOrDefault("ButtonClick"));
    }

    /// <summary>
    /// One mistake per case: a negative or fractional pause, an empty clip name, an object in place
    /// of a list, a duplicate key, an unknown key, a missing key and cut-off text. The last two
    /// have no place of their own to point to, so they report the root.
    /// </summary>
    [Theory]
    [InlineData("{ 'MusicPause': -1, 'MusicClips': [], 'AtmoClips': [], 'Events': {} }", "$.MusicPause")]
    [InlineData("{ 'MusicPause': 2.5, 'MusicClips': [], 'AtmoClips': [], 'Events': {} }", "$.MusicPause")]
    [InlineData("{ 'MusicPause': 1, 'MusicClips': ['a', ''], 'AtmoClips': [], 'Events': {} }", "$.MusicClips[1]")]
    [InlineData("{ 'MusicPause': 1, 'MusicClips': [], 'AtmoClips': {}, 'Events': {} }", "$.AtmoClips")]
    [InlineData("{ 'MusicPause': 1, 'MusicClips': [], 'AtmoClips': [], 'Events': { 'Build': 'a', 'Build': 'b' } }", "$.Events.Build")]
    [InlineData("{ 'MusicPause': 1, 'MusicClips': [], 'AtmoClips': [], 'Events': {}, 'Volume': 1 }", "$.Volume")]
    [InlineData("{ 'MusicPause': 1, 'MusicClips': [], 'AtmoClips': [] }", "$")]
    [InlineData("{ 'MusicPause': 1, ", "$")]
    public void BrokenSoundListNamesThePath(string json, string path)
    {
        // The cases use single quotes to stay readable, and they become valid JSON quotes here.
        var failure = Assert.Throws<Archipel.Content.ContentLoadException>(() => SoundSettings.Parse(json.Replace('\'', '"')));

        // Exactly one error is expected, so a mistake must not cause follow-up messages.
        var error = Assert.Single(failure.Errors);
        Assert.Equal((SoundSettings.FILE, path), (error.File, error.JsonPath));
    }

    public override void Dispose()
    {
        // The scene created here goes first, as it uses the clock and preferences that come from
        // the base class.
        soundScene.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The manager has to exist before the scene starts, since the start applies the stored
    /// switches. The fixed seed makes shuffling and the starting position repeatable.
    /// </summary>
    private SoundManager Started(SoundSettings? settings = null)
    {
        var sound = new SoundManager(settings ?? new SoundSettings(), new Random(7));
        soundScene.Start();
        return sound;
    }

    /// <summary>
    /// The clock moves before the update, so the update already sees the new time. The audio device
    /// reads the same clock and ends its clips in step.
    /// </summary>
    private void Step(double seconds)
    {
        RealTime.Advance(seconds);
        soundScene.Update((float)seconds);
    }

    /// <summary>
    /// Fires the event of the settings switch, so the binding is tested along with the manager.
    /// </summary>
    private void Toggle(string channel) => tree.Root.T("Sound").FireLiveBindingEvent("OnToggle" + channel + "Enabled");

    /// <summary>
    /// Null means nothing was published, and then both Assert.True and Assert.False fail.
    /// </summary>
    private bool? Published(string channel) => tree.Root.T("Sound").T(channel, "Enabled").LastBoolValue;

    private IEnumerable<AudioCall> OneShots() => audio.Calls.Where(c => c.Operation == "PlayOneShot");

    /// <summary>
    /// Sets the property directly, because a toggle could not switch off a channel that is already
    /// off. Any name other than the first three falls to music.
    /// </summary>
    private static void SetFlag(SoundManager sound, string channel, bool on)
    {
        switch (channel)
        {
            case SoundManager.UI: sound.IsUIEnabled = on; break;
            case SoundManager.SFX: sound.IsSFXEnabled = on; break;
            case SoundManager.ATMO: sound.IsAtmoEnabled = on; break;
            default: sound.IsMusicEnabled = on; break;
        }
    }
}
