using GameCore.LevelGen;

namespace GameCore.Tests.LevelGen;

/// <summary>Generated levels as they come, unproven: for tests of the scenes, not of the proof.</summary>
internal sealed class PlainLevelSource : EndlessMode.ILevelSource
{
    public readonly List<(int Seed, float Difficulty)> Taken = new();

    public void Prepare(int seed, float difficulty)
    {
    }

    public string Take(int seed, float difficulty)
    {
        Taken.Add((seed, difficulty));
        return LevelGenerator.Generate(seed, difficulty, 0).Json;
    }
}
