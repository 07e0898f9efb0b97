using GameCore.Audio;
using GameCore.Feedback;
using GameCore.Player;
using GameCore.Tuning;
using TarnwickGames.Audio;
using TarnwickGames.Events;

namespace GameCore.Scenes;

/// <summary>
/// The data assets that live for the whole run and are shared by every scene. Plain data, touching
/// no world: a host may build them on a worker while its window comes up (making the sounds is
/// most of the work) and hand them over before the first scene is built, so no sound misses a play.
/// </summary>
public sealed class GameAssets
{
    public PlayerStats PlayerStats { get; } = new();
    public OnShotEvent OnShotEvent { get; } = new();
    public AudioAsset ShootSound { get; } = ShotSound.CreateAsset();
    public SoundBank Sounds { get; } = new();
    public TarnwickGames.LevelSystem.LevelRequirements LevelRequirements { get; } = GameDefaults.CreateRequirements();
    public PlayerStats[] RocketStats { get; } = RocketTemplates.CreateStats();
}
