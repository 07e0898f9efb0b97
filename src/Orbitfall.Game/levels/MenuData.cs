using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The sound and haptics switches.</summary>
public struct MenuData
{
    [JsonPropertyOrder(0)] public bool soundEnabled;
    [JsonPropertyOrder(1)] public bool hapticEnabled;

    public MenuData(bool soundEnabled, bool hapticEnabled)
    {
        this.soundEnabled = soundEnabled;
        this.hapticEnabled = hapticEnabled;
    }
}
