using GameCore.Feedback;
using GameCore.Player;
using TarnwickGames.Audio;
using TarnwickGames.Events;

namespace GameCore.Scenes;

/// <summary>The data assets that live for the whole run and are shared by every scene.</summary>
public sealed class GameAssets
{
    public PlayerStats PlayerStats { get; } = new();
    public OnShotEvent OnShotEvent { get; } = new();
    public AudioAsset ShootSound { get; } = ShotSound.CreateAsset();
    public SoundBank Sounds { get; } = new();
    public TarnwickGames.LevelSystem.LevelRequirements LevelRequirements { get; } = GameDefaults.CreateRequirements();
    public PlayerStats[] RocketStats { get; } = RocketTemplates.CreateStats();
}
