using TarnwickGames.SaveSystem;

namespace Orbitfall.SaveStress;

/// <summary>
/// The record of save number n. Every field depends on n, and the rocket list changes length, so
/// a file holding parts of two saves cannot pass for either. Shared with the test that checks the
/// child's files.
/// </summary>
public static class StressRecord
{
    /// <summary>The best time the record book holds after its n-th win.</summary>
    public static float RecordSeconds(int n) => 100_000f - n;

    public static SavedData For(int n)
    {
        int rocketCount = n % 17;
        var rockets = new List<int>(rocketCount);
        for (int i = 0; i < rocketCount; i++)
            rockets.Add((n + i) % 9 + 1);
        return new SavedData
        {
            uiLevelIndex = n,
            currentLevelIndex = n % 23,
            playerData = new PlayerData(10 + n, 1f / (n + 3), 0.1f * n),
            menuData = new MenuData(n % 2 == 0, n % 3 == 0),
            uiData = new UIData(n % 11),
            childRockets = rockets,
        };
    }
}
