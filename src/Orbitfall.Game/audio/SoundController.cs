using GameCore.Player;
using GameCore.Settings;
using Orbitfall.Engine;
using TarnwickGames.Audio;

namespace GameCore.Audio;

/// <summary>Plays the shot sound on every shot a fire routine fires, while the player's sound switch is on.</summary>
public sealed class SoundController : Component
{
    public AudioAsset? shootSound;

    /// <summary>The player's sound switch, kept by its one owner so that the menu's switch and this cannot disagree.</summary>
    public bool isSoundEnabled
    {
        get => GameSettings.Sound;
        set => GameSettings.Sound = value;
    }

    protected override void OnStart() => shootSound?.Initialize();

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
