namespace TarnwickGames.Audio;

/// <summary>Which of the player's two volumes a sound answers to, under the global one.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}
