using Orbitfall.Engine;

namespace GameCore.LevelGen;

/// <summary>What endless mode and the daily orbit keep for a run (<see cref="GameRun.Endless"/>); <see cref="EndlessMode"/> acts on it.</summary>
public sealed class EndlessState
{
    private readonly GameRun _run;

    internal EndlessState(GameRun run) => _run = run;

    internal World? World => _run.World;

    /// <summary>Taken on the load's worker as well as the main thread.</summary>
    internal object Gate { get; } = new();

    /// <summary>The source of levels when one was set; the process's proven one otherwise.</summary>
    internal EndlessMode.ILevelSource? Source { get; set; }

    internal (int Seed, float Difficulty, string Json)? Last { get; set; }
    internal int? NextRunSeed { get; set; }
    internal bool ShipFromSave { get; set; }
    internal Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(DateTime.Now);
    internal EndlessRun? Run { get; set; }
    internal bool IsDaily { get; set; }
}
