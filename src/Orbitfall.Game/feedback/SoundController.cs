using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.SaveSystem;

namespace GameCore.Feedback;

/// <summary>Plays the shot sound on every shot a fire routine fires, while the player's sound switch is on.</summary>
public sealed class SoundController : Component
{
    public AudioAsset? shootSound;

    /// <summary>The player's sound switch as this component sees it; the settings switch writes it.</summary>
    public bool isSoundEnabled { get; set; } = true;

    protected override void OnStart()
    {
        shootSound?.Initialize();
        // A level played on its own has no save record: its switch stays on.
        if (SaveManager.IsInitialized)
            isSoundEnabled = SaveManager.SavedData.menuData.soundEnabled;
    }

    protected override void OnActivate() => Shooter.OnShot += Shoot;

    protected override void OnDeactivate() => Shooter.OnShot -= Shoot;

    private void Shoot() => Play(shootSound);

    /// <summary>Plays a sound of the game while the switch is on: every sound obeys it as the shot does.</summary>
    public void Play(AudioAsset? sound)
    {
        if (isSoundEnabled)
            sound?.Play();
    }
}
