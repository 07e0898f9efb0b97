using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The highest rocket level the merge screen has revealed.</summary>
public struct UIData
{
    [JsonPropertyOrder(0)] public int unlockedLevel;

    public UIData(int unlockedLevel)
    {
        this.unlockedLevel = unlockedLevel;
    }
}
