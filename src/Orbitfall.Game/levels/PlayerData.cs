using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The ship's stats that outlive a level.</summary>
public struct PlayerData
{
    [JsonPropertyOrder(0)] public int damage;
    [JsonPropertyOrder(1)] public float fireRate;
    [JsonPropertyOrder(2)] public float boostedSpeed;

    public PlayerData(int damage, float fireRate, float boostedSpeed)
    {
        this.damage = damage;
        this.fireRate = fireRate;
        this.boostedSpeed = boostedSpeed;
    }
}
