using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Everything the save file holds. The field order is the key order of the file, pinned with
/// <see cref="JsonPropertyOrderAttribute"/> so a reshuffle of the source cannot change the format.
/// </summary>
public struct SavedData
{
    [JsonPropertyOrder(0)] public int uiLevelIndex;
    [JsonPropertyOrder(1)] public int currentLevelIndex;
    [JsonPropertyOrder(2)] public PlayerData playerData;
    [JsonPropertyOrder(3)] public MenuData menuData;
    [JsonPropertyOrder(4)] public UIData uiData;

    /// <summary>Level of each escort rocket, in fleet order. Null only in a record that was never
    /// initialised; the store hands out an empty list instead.</summary>
    [JsonPropertyOrder(5)] public List<int> childRockets;

    public SavedData(PlayerData playerData, int uiLevelIndex, int currentLevelIndex, MenuData menuData,
        UIData uiData, List<int> childRockets)
    {
        this.uiLevelIndex = uiLevelIndex;
        this.currentLevelIndex = currentLevelIndex;
        this.playerData = playerData;
        this.menuData = menuData;
        this.uiData = uiData;
        this.childRockets = childRockets;
    }
}
