using Orbitfall.Engine;
using Orbitfall.SaveStress;
using TarnwickGames.SaveSystem;

// Usage: Orbitfall.SaveStress <data folder>
// Loads the save, bumps it to the next record, saves, prints "saved N"; forever. Anything the
// store logs (a damaged file, a failed write) goes to standard error, which the test watches.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orbitfall.SaveStress <data folder>");
    return 2;
}

SaveManager.Configure(args[0], new ConsoleLog());
SavedData defaults = StressRecord.For(0);
while (true)
{
    SaveManager.Init(defaults);
    int next = SaveManager.SavedData.uiLevelIndex + 1;
    SaveManager.SavedData = StressRecord.For(next);
    SaveManager.SaveLocal();
    Console.Out.WriteLine("saved " + next);
}
