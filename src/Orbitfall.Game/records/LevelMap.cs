using GameCore.Scenes;
using TarnwickGames.LevelSystem;

namespace GameCore.Records;

/// <summary>
/// What the level map shows: the lap's levels in order and the tutorials apart, each with whether
/// the player has reached it, its stars and best time on the lap being played. A level is reached
/// once the campaign has been at it: every tutorial up to the player's, every level of the lap up
/// to the current one, and every level once a lap has been played through.
/// </summary>
public static class LevelMap
{
    public sealed record Entry(int BuildIndex, string ScenePath, bool Tutorial, int Number, bool Reached, bool Current, int Lap,
        LevelRecord Record, int MostStars);

    /// <summary>How many tutorials and how many levels a build list holds (transitions apart).</summary>
    public static (int Tutorials, int Levels) Count(IReadOnlyList<string> buildList)
    {
        int tutorials = 0, levels = 0;
        foreach (var path in buildList)
        {
            if (LevelManager.IsTransition(path))
                continue;
            if (LevelManager.IsTutorial(path))
                tutorials++;
            else
                levels++;
        }
        return (tutorials, levels);
    }

    /// <summary>The map for a build list and the player's level number, as the campaign stands now.</summary>
    public static List<Entry> Of(IReadOnlyList<string> buildList, int levelNumber, int currentBuildIndex, Func<string, float> parOf)
    {
        var (tutorials, levels) = Count(buildList);
        int levelsPast = Math.Max(0, levelNumber - 1 - tutorials);
        int lap = levels > 0 ? levelsPast / levels + 1 : 1;

        var entries = new List<Entry>();
        int tutorial = 0, level = 0;
        for (int i = 0; i < buildList.Count; i++)
        {
            string path = buildList[i];
            if (LevelManager.IsTransition(path))
                continue;
            bool isTutorial = LevelManager.IsTutorial(path);
            int number = isTutorial ? ++tutorial : ++level;
            bool reached = isTutorial ? levelNumber >= number : levelsPast >= number - 1;
            int recordLap = isTutorial ? 1 : lap;
            entries.Add(new Entry(i, path, isTutorial, number, reached, i == currentBuildIndex, recordLap,
                RecordBook.Get(RecordBook.LevelKey(path), recordLap), LevelStars.Most(parOf(path))));
        }
        return entries;
    }

    /// <summary>The lap the player's level number falls in.</summary>
    public static int LapOf(IReadOnlyList<Entry> entries) => entries.FirstOrDefault(e => !e.Tutorial)?.Lap ?? 1;
}
