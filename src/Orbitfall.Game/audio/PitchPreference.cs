namespace TarnwickGames.Audio;

/// <summary>How an <see cref="AudioAsset"/> chooses the pitch of each play.</summary>
public enum PitchPreference
{
    Fixed = 0,
    Curve = 1,
    Random = 2,
}
