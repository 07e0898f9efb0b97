using Orbitfall.Engine;
using TarnwickGames.Audio;

namespace GameCore.Audio;

/// <summary>
/// The game's sounds beyond the shot, one <see cref="AudioAsset"/> each, with how loud each plays
/// and how many may sound at once. The clips are made by code once per process and shared; the
/// assets, with their pools, belong to one run of the game (<see cref="GameCore.Scenes.GameAssets"/>).
/// </summary>
public sealed class SoundBank
{
    /// <summary>The music's volume under the player's music volume: it stays under the effects.</summary>
    public const float MusicVolume = 0.2f;

    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(MakeClips);
    private static readonly Lazy<AudioClip> Loop = new(MusicLoop.Create);
    private static int _musicStarted;

    private static readonly string[] Names =
    {
        SoundRecipes.Hit, SoundRecipes.Kill, SoundRecipes.Burst, SoundRecipes.Cross, SoundRecipes.Coin,
        SoundRecipes.Purchase, SoundRecipes.Merge, SoundRecipes.LevelUp, SoundRecipes.Offer, SoundRecipes.Laser,
        SoundRecipes.Lightning, SoundRecipes.Volley, SoundRecipes.Freeze, SoundRecipes.Mirror, SoundRecipes.RapidFire,
        SoundRecipes.StatPick, SoundRecipes.Button, SoundRecipes.Win, SoundRecipes.Lose, SoundRecipes.Star,
    };

    private readonly List<AudioAsset> _all = new();
    private readonly Dictionary<string, AudioAsset> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// For a process that plays nothing (the headless runs): every sound is made as silence of its
    /// own length, skipping the synthesis. Lengths drive the voices' pools, so play is the same.
    /// Set before the first sound is made.
    /// </summary>
    public static bool Silent { get; set; }

    public SoundBank()
    {
        // The loop takes a tenth of a second to make: off the main thread, so that no frame waits
        // for it; the music starts once it is there. It is plain data, shared by nothing else.
        if (Interlocked.Exchange(ref _musicStarted, 1) == 0)
            ThreadPool.QueueUserWorkItem(static _ => _ = Loop.Value);

        // Hits come with every bullet and coins with every hit: quiet, a few at a time, spaced,
        // and a little varied in pitch so that a stream of them does not drone.
        Hit = Effect(SoundRecipes.Hit, 0.28f, maxVoices: 3, minInterval: 0.045f, pitchSpread: 0.08f);
        Coin = Effect(SoundRecipes.Coin, 0.13f, maxVoices: 2, minInterval: 0.09f, pitchSpread: 0.015f);
        Kill = Effect(SoundRecipes.Kill, 0.5f, maxVoices: 2, minInterval: 0.06f, pitchSpread: 0.04f);
        Burst = Effect(SoundRecipes.Burst, 0.75f, maxVoices: 1);
        Cross = Effect(SoundRecipes.Cross, 0.35f, maxVoices: 1, minInterval: 0.15f, pitchSpread: 0.03f);
        Purchase = Effect(SoundRecipes.Purchase, 0.4f, maxVoices: 2, minInterval: 0.05f);
        Merge = Effect(SoundRecipes.Merge, 0.42f, maxVoices: 2);
        LevelUp = Effect(SoundRecipes.LevelUp, 0.45f, maxVoices: 1);
        Offer = Effect(SoundRecipes.Offer, 0.35f, maxVoices: 1);
        Laser = Effect(SoundRecipes.Laser, 0.35f, maxVoices: 2);
        Lightning = Effect(SoundRecipes.Lightning, 0.42f, maxVoices: 2, minInterval: 0.05f, pitchSpread: 0.05f);
        Volley = Effect(SoundRecipes.Volley, 0.28f, maxVoices: 2, minInterval: 0.06f, pitchSpread: 0.04f);
        Freeze = Effect(SoundRecipes.Freeze, 0.35f, maxVoices: 1);
        Mirror = Effect(SoundRecipes.Mirror, 0.38f, maxVoices: 1);
        RapidFire = Effect(SoundRecipes.RapidFire, 0.3f, maxVoices: 1);
        StatPick = Effect(SoundRecipes.StatPick, 0.38f, maxVoices: 1);
        Button = Effect(SoundRecipes.Button, 0.28f, maxVoices: 2, minInterval: 0.03f);
        Win = Effect(SoundRecipes.Win, 0.5f, maxVoices: 1);
        Lose = Effect(SoundRecipes.Lose, 0.5f, maxVoices: 1);
        // One at a time: the stars come 0.3 s apart and each rings out under the next.
        Star = Effect(SoundRecipes.Star, 0.4f, maxVoices: 2);
    }

    public AudioAsset Hit { get; }
    public AudioAsset Coin { get; }
    public AudioAsset Kill { get; }
    public AudioAsset Burst { get; }
    public AudioAsset Cross { get; }
    public AudioAsset Purchase { get; }
    public AudioAsset Merge { get; }
    public AudioAsset LevelUp { get; }
    public AudioAsset Offer { get; }
    public AudioAsset Laser { get; }
    public AudioAsset Lightning { get; }
    public AudioAsset Volley { get; }
    public AudioAsset Freeze { get; }
    public AudioAsset Mirror { get; }
    public AudioAsset RapidFire { get; }
    public AudioAsset StatPick { get; }
    public AudioAsset Button { get; }
    public AudioAsset Win { get; }
    public AudioAsset Lose { get; }
    public AudioAsset Star { get; }

    /// <summary>The effect sound made by the recipe of that name; null for none.</summary>
    public AudioAsset? Of(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every effect sound of the bank.</summary>
    public IReadOnlyList<AudioAsset> All => _all;

    /// <summary>The music loop; waits for it to be made.</summary>
    public static AudioClip Music => Loop.Value;

    /// <summary>The music loop once it has been made, else null (and nothing waits).</summary>
    public static AudioClip? MusicIfReady => Loop.IsValueCreated ? Loop.Value : null;

    /// <summary>The clip of an effect sound by its name (see <see cref="SoundRecipes"/>).</summary>
    public static AudioClip ClipOf(string name) => Clips.Value[name];

    /// <summary>Every effect sound's name, in the bank's order.</summary>
    public static IReadOnlyList<string> SoundNames => Names;

    /// <summary>New pools for every sound, under <paramref name="parent"/>.</summary>
    public void Initialize(Transform parent)
    {
        foreach (var asset in _all)
            asset.Initialize(parent);
    }

    private AudioAsset Effect(string name, float volume, int maxVoices, float minInterval = 0f, float pitchSpread = 0f)
    {
        var clip = ClipOf(name);
        var asset = new AudioAsset
        {
            clip = clip,
            originalDuration = clip.Length,
            usedDuration = clip.Length,
            fixedVolume = volume,
            bus = AudioBus.Effects,
            maxVoices = maxVoices,
            minInterval = minInterval,
            pitchPreference = pitchSpread > 0f ? PitchPreference.Random : PitchPreference.Fixed,
            fixedPitch = 1f,
            pitchRandomDifference = pitchSpread,
            // A generator of its own: sounds must never shift the game's random numbers.
            random = new SeededRandom(0x5EED + _all.Count),
        };
        _all.Add(asset);
        _byName[name] = asset;
        return asset;
    }

    // Each recipe is independent of the others: all of them at once, on as many cores as there are.
    // Plain tasks rather than Parallel.For, which would load two more libraries into every start.
    private static Dictionary<string, AudioClip> MakeClips()
    {
        var made = new AudioClip[Names.Length];
        var making = new Task[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            int k = i;
            making[k] = Task.Run(() => made[k] = SoundRecipes.Make(Names[k]));
        }
        Task.WaitAll(making);
        var clips = new Dictionary<string, AudioClip>(Names.Length, StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++)
            clips[Names[i]] = made[i];
        return clips;
    }
}
