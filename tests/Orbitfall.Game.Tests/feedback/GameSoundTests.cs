/*
 * Ties game events to their sounds, then checks voice limits, volume settings, background music
 * and the generated clips. SoundWorld runs a full campaign level with a backend that keeps a
 * SoundVoice for each request, so a test marks the number of voices, causes an event and looks at
 * what was added. The Scenarios table holds a lead-in and an event under a text key, used once to
 * expect the right sound and once to expect silence with the switch off. The limit and volume
 * tests need no level and use AudioFixture with its hand-driven clock instead. Volumes that change
 * during a play are read live from the voice, which its owner keeps updating.
 */
using System.Numerics;
using GameCore;
using GameCore.Audio;
using GameCore.Clicker;
using GameCore.Feedback;
using GameCore.Player;
using GameCore.Progression;
using GameCore.Scenes;
using GameCore.Tests.Levels;
using GameCore.Tuning;
using GameCore.UI;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Game.Tests.Audio;

/// <summary>A voice the test can look at: what it plays, how loud, and whether its owner stopped it.</summary>
internal sealed class SoundVoice : IAudioVoice
{
    public SoundVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; }
    public bool Stopped { get; private set; }
    /// <summary>
    /// A voice does not run out by itself here: it counts as playing until its owner calls Stop,
    /// however long its clip is.
    /// </summary>
    public bool IsPlaying => !Stopped;
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public void Stop() => Stopped = true;
}

/// <summary>Keeps every voice it was asked to start.</summary>
internal sealed class VoiceBackend : IAudioBackend
{
    /// <summary>
    /// Kept in starting order and not pruned, so the count at one moment marks where later sounds
    /// begin.
    /// </summary>
    public readonly List<SoundVoice> Voices = new();

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop)
    {
        var v = new SoundVoice(clip, volume, pitch, loop);
        Voices.Add(v);
        return v;
    }

    /// <summary>
    /// Pass the voice count taken before an event to get only the sounds started since, or 0 for
    /// the whole history.
    /// </summary>
    public List<string> NamesFrom(int index) => Voices.Skip(index).Select(v => v.Clip.Name).ToList();

    /// <summary>
    /// The latest music voice, even one already stopped, or null if none was started. Tests compare
    /// references to tell music that plays on from music that was started again.
    /// </summary>
    public SoundVoice? Music => Voices.LastOrDefault(v => v.Clip.Name == MusicLoop.Name);
}

/// <summary>
/// A campaign level (wallet, fleet and shop) on two planets 12 apart that neither heal nor fill by
/// themselves, with a pointer, a voice-keeping backend, and the save and preference stores in a
/// fresh folder. Hits do not level up unless a test asks for it.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly SaveStoreSandbox _save = new();

    /// <summary>
    /// The save is written even without a fleet, as an empty list. The prefs callback runs after
    /// the 1000 coins are set, so it may replace them, and before the level loads.
    /// </summary>
    public SoundWorld(List<int>? fleet = null, Action<PreferenceStore>? prefs = null)
    {
        var record = GameDefaults.NewPlayerSave();
        record.childRockets = fleet ?? new List<int>();
        _save.WriteFile(_save.SavePath, record);
        T = new GameTestWorld();
        _save.Configure();
        T.World.Preferences = new PreferenceStore(Path.Combine(_save.Folder.Path, "preferences.json"), T.Log);
        T.World.Preferences.SetInt(CoinManager.CoinKey, 1000);
        prefs?.Invoke(T.World.Preferences);
        T.World.Audio = Backend;
        T.World.InputSource = Pointer;
        // The loop is made off the main thread; here it is waited for, so the music starts at once.
        _ = SoundBank.Music;

        // The ship starts beside the first planet, at x 0; the second, at x 12, is the one
        // FarPlanet returns until the ship crosses over.
        var planets = Enumerable.Range(0, 2).Select(i => GameTestWorld.PlanetAt(12 * i, 0, 4, 12)).ToArray();
        foreach (var p in planets)
        {
            // Without healing and with this much health, the planets keep their state unless a
            // scenario changes it.
            p.HealSpeed = 0f;
            p.MaxHealth = 1000f;
        }
        var level = GameTestWorld.Level(new Vector3(0, 4, 0), planets);
        level.File = "sounds.json";
        level.KeepsProgress = true;
        T.Load(level);
        // The requirements are kept aside and then removed before the first frame, so hits cannot
        // raise the level and open an offer in the middle of another scenario. Tests that want
        // level-ups put them back.
        LevelUps = T.Find<LevelUser>().levelRequirements;
        T.Find<LevelUser>().levelRequirements = null;
        T.Step();
    }

    public GameTestWorld T { get; }
    public VoiceBackend Backend { get; } = new();
    public TestPointer Pointer { get; } = new();
    public TarnwickGames.LevelSystem.LevelRequirements? LevelUps { get; }
    public SoundBank Sounds => T.Assets.Sounds;
    public SoundController Switch => T.Find<SoundController>();
    public UpgradePanelController Offer => T.Find<UpgradePanelController>();
    public List<PlanetHealth> Healths() => T.Find<PlanetHolder>().Planets.Select(p => p.PlanetHealth!).ToList();

    /// <summary>The planet the ship is not on.</summary>
    public PlanetHealth FarPlanet()
    {
        // Compared by reference with the planet the ship is on now, so the answer changes once the
        // ship has crossed.
        var ship = T.Find<PlayerMono>().OrbitalMovement!.CurrentPlanet;
        return T.Find<PlanetHolder>().Planets.First(p => !ReferenceEquals(p, ship)).PlanetHealth!;
    }

    /// <summary>Stops the ship's fire and lets its bullets land, so only the test changes the planets.</summary>
    public void HoldFire()
    {
        // Turning fire off does not recall bullets already flying; the wait lets them land before
        // the test goes on.
        T.Assets.PlayerStats.IsShootable = false;
        T.RunSeconds(1.5);
    }

    /// <summary>Offers only this power-up and opens the offer, as a level-up would.</summary>
    public void OpenOffer<TUpgrade>() where TUpgrade : UpgradeBase
    {
        var picker = Offer.upgradePicker!;
        // Single throws unless exactly one template has the wanted type, so the offer cannot
        // quietly hold a different power-up.
        picker.upgrades = new List<UpgradeBase> { T.Templates.PowerUps.Upgrades.OfType<TUpgrade>().Single() };
        picker.upgradeCount = 1;
        Offer.ShowPanelForTests();
        // The panel appears only after its delay, and the extra frame covers an opening that falls
        // just past the end of the run.
        T.RunSeconds(UpgradePanelController.ShowDelay);
        T.Step();
        Assert.True(Offer.IsShown);
    }

    public void PickOffered()
    {
        // Children may be inactive or carry no upgrade, so both are filtered out and exactly one
        // must remain. The pick goes through the pointer, as a player's would, and not through a
        // direct call.
        var offered = Offer.upgradePicker!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.GetComponent<UpgradeBase>()).Single(u => u is not null)!;
        Pointer.Click(T.World, offered);
    }

    public void Dispose() => _save.Dispose();
}

public sealed class GameSoundTests
{
    /// <summary>How to bring an event about: what comes before it (its sound must not sound yet), then the event itself.</summary>
    private sealed record Scenario(Action<SoundWorld> Before, Action<SoundWorld> Event, List<int>? Fleet = null);

    /// <summary>
    /// Keys must match those in Events, which looks its scenarios up here. The switched-off test
    /// takes its cases from these keys, so a new entry is covered there at once, while its sound
    /// also needs a row in Events.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["a bullet reaches a planet"] = new(_ => { }, w => w.T.RunSeconds(1)),
        ["a planet is shot down"] = new(w => w.HoldFire(), w =>
        {
            var far = w.FarPlanet();
            // More damage than the planet has health left, so it is shot down whatever its current
            // state.
            far.TakeDamage(far.Health + far.MaxHealth);
            w.T.RunSeconds(PlanetHealth.DamageDuration + 0.05);
        }),
        ["a planet fills"] = new(w => w.HoldFire(), w =>
        {
            var far = w.FarPlanet();
            // Sets the health straight to the limit; the following frame notices the full planet
            // and bursts it.
            far.Health = far.MaxHealth;
            w.T.Step();
        }),
        ["the level is lost"] = new(w =>
        {
            // The fill and its burst happen in the lead-in, so the event is only the explosion
            // running out and the loss that follows.
            w.HoldFire();
            var far = w.FarPlanet();
            far.Health = far.MaxHealth;
            w.T.Step();
        }, w => w.T.RunSeconds(PlanetKillBehaviour.FallbackExplosionDuration + 0.1)),
        ["the level is won"] = new(w => w.HoldFire(), w =>
        {
            // The win needs both planets down, the one under the ship included.
            foreach (var h in w.Healths())
                h.TakeDamage(h.Health + h.MaxHealth);
            w.T.RunSeconds(1);
        }),
        // The win's stars pop in one after another; the first comes a little after the win.
        ["the first star of a win pops in"] = new(w =>
        {
            w.HoldFire();
            foreach (var h in w.Healths())
                h.TakeDamage(h.Health + h.MaxHealth);
            // The win comes some frames after the damage, so the loop steps until play ends. The
            // bound of 600 frames keeps a level that does not end from hanging the test.
            for (int i = 0; i < 600 && GameManager.IsLevelPlaying; i++)
                w.T.Step();
            // Stops 0.15 seconds short of the first star. The 0.2 second event then passes it by
            // 0.05, a window meant for one star only, since a second would break the single-sound
            // check.
            w.T.RunSeconds(GameCore.Records.StarsDisplay.FirstStarDelay - 0.15);
        }, w => w.T.RunSeconds(0.2)),
        ["the ship sets off for another orbit"] = new(_ => { }, w =>
        {
            // Starts the crossing directly on the ship's movement, with passingBridge set, so no
            // pointer input or aiming is involved.
            var ship = w.T.Find<PlayerMono>().OrbitalMovement!;
            var far = w.FarPlanet().GetComponent<Planet>()!;
            ship.ChangeMovement(far, 0, clockwise: true, passingBridge: true);
        }),
        ["a rocket is bought"] = new(_ => { }, w => w.T.Find<NewRocketButton>().button!.Click()),
        ["two rockets merge"] = new(w => w.T.Find<MergeButton>().button!.Click(),
            w => w.T.RunSeconds(MergeButton.FlySeconds + 0.05), Fleet: new List<int> { 1, 1 }),
        ["the ship levels up"] = new(w => w.T.Find<LevelUser>().levelRequirements = w.LevelUps, w =>
        {
            var user = w.T.Find<LevelUser>();
            // Stops at the first level gained, whatever number of hits that takes, so one level-up
            // sound is expected.
            while (user.Level == 0)
                user.AddExperience();
        }),
        ["the offer opens"] = new(w =>
        {
            // The panel is requested in the lead-in and its delay runs in the event, which
            // separates the request from the opening.
            var picker = w.Offer.upgradePicker!;
            picker.upgradeCount = 1;
            w.Offer.ShowPanelForTests();
        }, w =>
        {
            w.T.RunSeconds(UpgradePanelController.ShowDelay);
            w.T.Step();
        }),
        // The beam takes half a second to reach its planet: the sound is its arrival, not the pick.
        ["the laser's beam reaches its planet"] = new(w =>
        {
            // Fire is held first, so the ship's bullets do not act on the planets while the beam
            // is under way.
            w.HoldFire();
            w.OpenOffer<Laser>();
            w.PickOffered();
        }, w => w.T.RunSeconds(0.55)),
        ["lightning strikes"] = new(w => w.OpenOffer<Lightning>(), w => w.PickOffered()),
        ["a volley is fired"] = new(w => w.OpenOffer<MultiShot>(), w => w.PickOffered()),
        ["the freeze is picked"] = new(w => w.OpenOffer<Stun>(), w => w.PickOffered()),
        ["the mirror is picked"] = new(w => w.OpenOffer<Mirror>(), w => w.PickOffered()),
        ["rapid fire is picked"] = new(w => w.OpenOffer<TemporaryFireRate>(), w => w.PickOffered()),
        ["more damage is picked"] = new(w => w.OpenOffer<DamageUpgrade>(), w => w.PickOffered()),
        ["a faster fire rate is picked"] = new(w => w.OpenOffer<FireRateUpgrade>(), w => w.PickOffered()),
        ["a faster boost is picked"] = new(w => w.OpenOffer<SpeedBoostUpgrade>(), w => w.PickOffered()),
        ["a button is pressed"] = new(_ => { }, w => w.Pointer.Click(w.T.World, w.T.Find<MenuButton>())),
    };

    /// <summary>
    /// Pairs a scenario key with the clip name expected from it. A landing bullet has two rows
    /// because it sounds both a hit and a coin, and the stat upgrades share one pick sound.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { "a bullet reaches a planet", SoundRecipes.Hit },
        { "a bullet reaches a planet", SoundRecipes.Coin },
        { "a planet is shot down", SoundRecipes.Kill },
        { "a planet fills", SoundRecipes.Burst },
        { "the level is lost", SoundRecipes.Lose },
        { "the level is won", SoundRecipes.Win },
        { "the first star of a win pops in", SoundRecipes.Star },
        { "the ship sets off for another orbit", SoundRecipes.Cross },
        { "a rocket is bought", SoundRecipes.Purchase },
        { "two rockets merge", SoundRecipes.Merge },
        { "the ship levels up", SoundRecipes.LevelUp },
        { "the offer opens", SoundRecipes.Offer },
        { "the laser's beam reaches its planet", SoundRecipes.Laser },
        { "lightning strikes", SoundRecipes.Lightning },
        { "a volley is fired", SoundRecipes.Volley },
        { "the freeze is picked", SoundRecipes.Freeze },
        { "the mirror is picked", SoundRecipes.Mirror },
        { "rapid fire is picked", SoundRecipes.RapidFire },
        { "more damage is picked", SoundRecipes.StatPick },
        { "a faster fire rate is picked", SoundRecipes.StatPick },
        { "a faster boost is picked", SoundRecipes.StatPick },
        { "a button is pressed", SoundRecipes.Button },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_asks_for_its_sound_when_it_happens_and_not_before(string happening, string sound)
    {
        var scenario = Scenarios[happening];
        using var w = new SoundWorld(scenario.Fleet);

        scenario.Before(w);
        // Looks through everything since the level loaded, so a sound that came early, in the
        // first frame or during the lead-in, fails here and is not mistaken for the event's.
        Assert.DoesNotContain(sound, w.Backend.NamesFrom(0));
        int before = w.Backend.Voices.Count;
        scenario.Event(w);

        // Bullets keep landing: a hit (and its coin) may sound more than once, any other sound once.
        var heard = w.Backend.Voices.Skip(before).Where(v => v.Clip.Name == sound).ToList();
        Assert.NotEmpty(heard);
        // Other sounds must come exactly once, which catches an event that is raised or handled
        // twice.
        if (sound is not (SoundRecipes.Hit or SoundRecipes.Coin))
            Assert.Single(heard);
        var voice = heard[0];
        var asset = w.Sounds.All.Single(a => a.clip == voice.Clip);
        // No volume is stored in this world, so the global and effects levels are both 1 and the
        // voice must start at the asset's own volume.
        Assert.Equal(asset.fixedVolume, voice.Volume, 5);
    }

    /// <summary>
    /// Taken from the table itself, so a scenario cannot be left out of the silent test.
    /// </summary>
    public static TheoryData<string> Happenings => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(Happenings))]
    public void With_the_sound_switch_off_no_event_makes_any_sound_and_the_music_stops(string happening)
    {
        var scenario = Scenarios[happening];
        using var w = new SoundWorld(scenario.Fleet);
        var music = w.Backend.Music;
        Assert.True(music is { IsPlaying: true, Loop: true }, "the music should be playing before the switch goes off");

        // What the switch in the menu does to the controller.
        w.Switch.isSoundEnabled = false;
        // The music player notices the switch during a frame, so one has to run before the voice
        // is checked.
        w.T.Step();
        Assert.True(music!.Stopped);
        int before = w.Backend.Voices.Count;
        scenario.Before(w);
        scenario.Event(w);

        // Covers lead-in and event together and is not limited to one clip: nothing may reach the
        // backend, music included.
        Assert.Empty(w.Backend.NamesFrom(before));
        // The backend only shows what was started; this also makes sure that no asset still counts
        // a play as running.
        Assert.All(w.Sounds.All, a => Assert.Equal(0, a.PlayingCount));
    }

    [Fact]
    public void A_click_on_a_button_that_replaces_the_scene_is_heard_to_its_end()
    {
        using var w = new SoundWorld();
        // Kept as a witness: once this object is dead, the old scene is known to be gone and the
        // source's survival means something.
        var level = w.T.Find<LevelTransition>();
        w.T.Find<MenuButton>().button!.Click();
        var click = w.T.FindAll<SoundSource>().Single(s => s.IsPlaying && s.Clip?.Name == SoundRecipes.Button);

        // A retry or a next level replaces the scene at once; the click must not go with it.
        w.T.World.Scenes.LoadImmediate("next", (_, _) => { });
        w.T.Step(3);

        Assert.False(level.IsAlive());
        Assert.True(click.IsAlive() && click.IsPlaying, "the click's source went with the old scene");
        // Exactly one host after the change, so the new scene has not added a second beside the
        // one that lived on.
        Assert.Single(w.T.FindAll<AudioHost>());
        Assert.True(w.Backend.Music is { Stopped: false }, "the music stopped at the scene change");
    }

    [Fact]
    public void The_sounds_never_shift_the_game_s_random_numbers()
    {
        // The same level twice, one of them without its event sounds: the shot draws its pitch from the
        // game's generator in both, so only the new sounds could make the two differ.
        uint Run(bool withSounds)
        {
            using var w = new SoundWorld(new List<int> { 1, 1 });
            if (!withSounds)
                w.T.Find<SoundEvents>().SceneObject.SetActive(false);
            // Level-ups and a purchase are switched into the run so that more kinds of event sound
            // take part than hits alone.
            w.T.Find<LevelUser>().levelRequirements = w.LevelUps;
            w.T.Find<NewRocketButton>().button!.Click();
            w.T.RunSeconds(6);
            // The next number shows how far the generator has moved. One extra draw by an event
            // sound would shift it and make the two runs differ.
            return ((SeededRandom)w.T.World.Random).NextUInt();
        }

        Assert.Equal(Run(withSounds: false), Run(withSounds: true));
    }
}

public sealed class VoiceLimitTests
{
    /// <summary>
    /// Plays last 200 ms, so none ends within the 100 ms of the longest row. With a 45 ms gap and a
    /// play each 10 ms, the one at 0 is heard, those at 10 to 40 are refused, 50 is heard and 60 to
    /// 90 are refused: two. With 30 ms alone, 0, 30, 60 and 90 pass: four.
    /// </summary>
    [Theory]
    // maxVoices, minInterval, plays in each frame, frames of 10 ms, plays that reach the backend, sources made
    [InlineData(0, 0f, 11, 1, 11, 15)]    // no limit: the shot's way, the pool grows
    [InlineData(3, 0f, 10, 1, 3, 3)]      // ten hits in one frame: three voices
    [InlineData(3, 0.045f, 10, 1, 1, 3)]  // and with a gap, one
    [InlineData(3, 0.045f, 1, 10, 2, 3)]  // a hit every 10 ms: one now, the next 50 ms on
    [InlineData(2, 0f, 1, 10, 2, 2)]      // a long sound's two voices stay busy
    [InlineData(0, 0.03f, 1, 10, 4, 10)]  // a gap alone: every 30 ms
    public void A_burst_of_plays_is_held_to_the_voice_limit_and_the_gap(int maxVoices, float minInterval, int perFrame, int frames,
        int heard, int sources)
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset(usedDuration: 0.2f);
        asset.maxVoices = maxVoices;
        asset.minInterval = minInterval;
        // The limits are set first because the pool is sized from them: three sources for a limit
        // of three, ten when there is none.
        asset.Initialize();

        for (int frame = 0; frame < frames; frame++)
        {
            for (int i = 0; i < perFrame; i++)
                asset.Play();
            // The clock moves after the plays, so plays of one frame share the same time and the
            // first frame is at 0 ms.
            f.Clock.Advance(10);
            f.Step();
        }

        Assert.Equal(heard, f.Backend.Plays);
        // A limited sound never needs more sources than its limit.
        Assert.Equal(sources, asset.SourceCount);
    }

    [Fact]
    public void Once_a_play_is_over_its_voice_is_free_for_the_next()
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset(usedDuration: 0.2f);
        asset.maxVoices = 1;
        asset.Initialize();

        asset.Play();
        f.Clock.Advance(150);
        f.Step();
        asset.Play();
        // At 150 of 200 ms the only voice is still taken, so the play is dropped.
        Assert.Equal(1, f.Backend.Plays);

        f.Clock.Advance(50);
        f.Step();
        asset.Play();
        // Two and not three: the refused play was not queued to start later. The source count of
        // one below shows the same source serving twice.
        Assert.Equal(2, f.Backend.Plays);
        Assert.Equal(1, asset.SourceCount);
    }
}

public sealed class SoundVolumeTests
{
    /// <summary>
    /// An absent key reads as 1, 7 is cut to 1 and -1 to 0. A stored NaN also reads as 1, so a
    /// damaged value does not silence the game.
    /// </summary>
    [Theory]
    // stored effects volume, stored music volume (null: absent), what is read
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(7f, -1f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    public void The_effects_and_music_volumes_are_read_from_their_own_keys_and_clamped(float? effects, float? music, float readEffects, float readMusic)
    {
        // A null case writes no key at all, which is different from storing a zero.
        using var f = new AudioFixture(p =>
        {
            if (effects is float e)
                p.SetFloat(AudioManager.EffectsVolumeKey, e);
            if (music is float m)
                p.SetFloat(AudioManager.MusicVolumeKey, m);
        });

        Assert.Equal(readEffects, AudioManager.EffectsVolume);
        Assert.Equal(readMusic, AudioManager.MusicVolume);
        Assert.Equal(1f, AudioManager.VolumeLevel);
    }

    /// <summary>
    /// Values are cut to 0 to 1 before storing. NaN is stored as 0 here, although a NaN already in
    /// the store is read as 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Setting_a_volume_stores_it_under_its_key_and_touches_no_other(float v, float stored)
    {
        // The other settings get values of their own, neither 0 nor 1, so an accidental write to
        // them would show.
        using var f = new AudioFixture(p =>
        {
            p.SetFloat(AudioManager.VolumeKey, 0.7f);
            p.SetFloat(AudioManager.MusicVolumeKey, 0.6f);
        });
        var prefs = f.World.Preferences!;

        AudioManager.SetEffectsVolume(v);
        // The default of -1 cannot be a stored volume, so a missing key is not taken for a stored
        // zero.
        Assert.Equal(stored, prefs.GetFloat(AudioManager.EffectsVolumeKey, -1f));
        Assert.Equal(0.6f, prefs.GetFloat(AudioManager.MusicVolumeKey), 5);

        AudioManager.SetMusicVolume(v);
        Assert.Equal(stored, prefs.GetFloat(AudioManager.MusicVolumeKey, -1f));
        Assert.Equal(stored, AudioManager.MusicVolume);
        Assert.Equal(0.7f, prefs.GetFloat(AudioManager.VolumeKey), 5);
        // Turning one of these volumes down to 0 must not set the mute flag, unlike SetVolume with
        // 0.
        Assert.False(prefs.HasKey(AudioManager.MuteKey));

        // And the global mute leaves both where they are.
        AudioManager.SetVolume(0f);
        Assert.True(AudioManager.IsMuted);
        Assert.Equal(stored, prefs.GetFloat(AudioManager.EffectsVolumeKey, -1f));
        Assert.Equal(stored, AudioManager.EffectsVolume);
    }

    /// <summary>
    /// Three factors are multiplied, the first being the sound's own 0.5. In the second row the
    /// effect gets 0.5 × 0.5 × 0.4 = 0.1, and the music 0.5 × 0.5 × 1 = 0.25.
    /// </summary>
    [Theory]
    // global level, muted, effects volume, music volume: an effect's and a music-bus sound's volume
    [InlineData(1f, false, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, false, 0.4f, 1f, 0.1f, 0.25f)]
    [InlineData(0.8f, false, 1f, 0.25f, 0.4f, 0.1f)]
    public void A_sound_plays_at_its_volume_times_the_global_level_times_its_own(float global, bool muted, float effects, float music,
        float effectVolume, float musicVolume)
    {
        using var f = new AudioFixture(p =>
        {
            p.SetFloat(AudioManager.VolumeKey, global);
            p.SetInt(AudioManager.MuteKey, muted ? 1 : 0);
            p.SetFloat(AudioManager.EffectsVolumeKey, effects);
            p.SetFloat(AudioManager.MusicVolumeKey, music);
        });
        var effect = AudioFixture.Asset();
        effect.fixedVolume = 0.5f;
        effect.Initialize();
        var tune = AudioFixture.Asset();
        tune.fixedVolume = 0.5f;
        // The other asset keeps its default bus, so the two differ only in the volume key that
        // applies to them.
        tune.bus = AudioBus.Music;
        tune.Initialize();

        effect.Play();
        // Fetched before the second play because Busy accepts only one active source.
        var effectSource = f.Busy();
        tune.Play();
        var tuneSource = f.Sources().Single(s => s.SceneObject.ActiveSelf && !ReferenceEquals(s, effectSource));

        Assert.Equal(effectVolume, effectSource.Volume, 5);
        Assert.Equal(musicVolume, tuneSource.Volume, 5);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void Muted_or_turned_all_the_way_down_a_sound_takes_no_source(bool muted, float effects, float music)
    {
        using var f = new AudioFixture(p =>
        {
            p.SetInt(AudioManager.MuteKey, muted ? 1 : 0);
            p.SetFloat(AudioManager.EffectsVolumeKey, effects);
            p.SetFloat(AudioManager.MusicVolumeKey, music);
        });
        var effect = AudioFixture.Asset();
        effect.Initialize();
        var tune = AudioFixture.Asset();
        tune.bus = AudioBus.Music;
        tune.Initialize();

        effect.Play();
        tune.Play();

        // The mute silences both, while a volume at zero silences only its own bus, so the two
        // expectations are worked out separately.
        bool effectHeard = !muted && effects > 0f, tuneHeard = !muted && music > 0f;
        Assert.Equal((effectHeard ? 1 : 0) + (tuneHeard ? 1 : 0), f.Backend.Plays);
        Assert.Equal(effectHeard ? 9 : 10, effect.IdleCount);
        Assert.Equal(tuneHeard ? 9 : 10, tune.IdleCount);
    }
}

public sealed class MusicTests
{
    /// <summary>
    /// The music's volume once faded in and not ducked. It reads the stored levels at the time of
    /// the call.
    /// </summary>
    private static float Full() => SoundBank.MusicVolume * AudioManager.LevelFor(AudioBus.Music);

    [Fact]
    public void The_music_loops_fades_in_under_the_volumes_and_is_ducked_under_the_end_screens()
    {
        using var w = new SoundWorld(prefs: p =>
        {
            p.SetFloat(AudioManager.VolumeKey, 0.8f);
            p.SetFloat(AudioManager.MusicVolumeKey, 0.5f);
        });
        var music = w.Backend.Music!;
        Assert.True(music.Loop);
        Assert.Equal(MusicLoop.Length, music.Clip.Length, 3);
        // The fade starts from near silence, so the first frame may reach no more than a hundredth
        // of the full volume.
        Assert.InRange(music.Volume, 0f, Full() * 0.01f);

        w.T.RunSeconds(MusicPlayer.FadeInSeconds * 0.5);
        // Half way through, the volume has to be around a quarter of full. A straight fade would
        // be at half and fail, so the rise must start slowly.
        Assert.InRange(music.Volume, Full() * 0.15f, Full() * 0.35f);
        w.T.RunSeconds(MusicPlayer.FadeInSeconds * 0.5 + 0.05);
        // Written out as a product and not through Full, so that the way the two stored levels are
        // combined is checked too.
        Assert.Equal(SoundBank.MusicVolume * 0.8f * 0.5f, music.Volume, 3);

        // The end screen: down to the ducked share, on unscaled time (the level is paused now).
        GameManager.LevelSuccess();
        Assert.Equal(0f, w.T.World.Time.TimeScale);
        w.T.RunSeconds(MusicPlayer.DuckSeconds + 0.05);
        // The run is longer than DuckSeconds, so the volume has settled; the voice is turned down
        // and not stopped.
        Assert.Equal(Full() * MusicPlayer.DuckedLevel, music.Volume, 3);
        Assert.False(music.Stopped);

        // The next level's start brings it back up, still the same voice: it plays on between levels.
        GameManager.LevelStart();
        w.T.RunSeconds(MusicPlayer.DuckSeconds + 0.05);
        Assert.Equal(Full(), music.Volume, 3);
        Assert.Same(music, w.Backend.Music);
    }

    [Fact]
    public void The_switch_stops_the_music_and_brings_it_back_from_the_top_fading_in()
    {
        using var w = new SoundWorld();
        var first = w.Backend.Music!;
        // Long enough for the fade to be under way, so the low volume after switching back on
        // shows a new fade and not a leftover one.
        w.T.RunSeconds(3);

        w.Switch.isSoundEnabled = false;
        w.T.Step();
        Assert.True(first.Stopped);
        w.T.RunSeconds(1);
        // The stopped voice is still the latest one, so nothing tried to restart the music while
        // the switch was off.
        Assert.Same(first, w.Backend.Music);

        w.Switch.isSoundEnabled = true;
        w.T.Step();
        var again = w.Backend.Music!;
        Assert.NotSame(first, again);
        Assert.False(again.Stopped);
        Assert.InRange(again.Volume, 0f, Full() * 0.01f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Muted_or_with_its_volume_at_zero_no_music_plays(bool muted, float musicVolume)
    {
        using var w = new SoundWorld(prefs: p =>
        {
            p.SetInt(AudioManager.MuteKey, muted ? 1 : 0);
            p.SetFloat(AudioManager.MusicVolumeKey, musicVolume);
        });
        w.T.RunSeconds(1);
        // Null means no music voice was started at all, which is stricter than one playing at
        // volume zero.
        Assert.Null(w.Backend.Music);
    }
}

public sealed class SoundClipTests
{
    public static TheoryData<string> Names => new(SoundBank.SoundNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_short_starts_and_ends_in_silence_and_is_the_same_each_run(string name)
    {
        var clip = SoundBank.ClipOf(name);
        // Made afresh from its recipe, to be compared sample for sample with the bank's clip.
        var again = SoundRecipes.Make(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, 1.6f);
        var samples = clip.ToSamples();
        // A clip that began or ended away from zero would click. The start must be exactly zero,
        // while the end may miss it by a rounding error.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1], 4);
        float peak = samples.Max(MathF.Abs);
        // Bounds the loudest sample on both sides: loud enough to hear and clear of full scale,
        // where it would clip.
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.Equal(clip.Pcm, again.Pcm);
    }

    [Fact]
    public void The_music_is_eight_bars_that_join_end_to_start_without_a_step()
    {
        var music = SoundBank.Music;
        var s = music.ToSamples();
        // Eight bars of four beats at 60 / Bpm seconds each; at 120 beats a minute that would be
        // 16 seconds.
        Assert.Equal(8 * 4 * 60f / MusicLoop.Bpm, music.Length, 3);
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.95f);
        // The seam is no bigger a step than the loop takes anywhere else (a cut would be many times it).
        float typical = 0f;
        // Finds the largest jump between neighbouring samples. The jump from the last sample back
        // to the first may be at most a quarter of it.
        for (int i = 1; i < s.Length; i++)
            typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 0.25f, $"seam step {MathF.Abs(s[0] - s[^1])}, largest step {typical}");
        // An unknown name is refused with an exception and does not yield a silent clip.
        Assert.Throws<ArgumentException>(() => SoundRecipes.Make("roar"));
    }
}
