using Orbitfall.Engine;
using Orbitfall.SaveStress;
using TarnwickGames.SaveSystem;

// Usage: Orbitfall.SaveStress [records] <data folder>
// Loads the save, bumps it to the next record, saves, prints "saved N"; forever. Anything the
// store logs (a damaged file, a failed write) goes to standard error, which the test watches.
// With "records", the same with the record book: the N-th round wins Level01 for the N-th time,
// each time a second faster, and writes the book.
if (args.Length == 2 && args[0] == "records")
{
    GameCore.Records.RecordBook.Configure(args[1], new ConsoleLog());
    while (true)
    {
        int next = GameCore.Records.RecordBook.Stat(GameCore.Records.RecordBook.Won) + 1;
        GameCore.Records.RecordBook.SubmitWin("Level01", 1, StressRecord.RecordSeconds(next), 1 + next % 3, 0);
        GameCore.Records.RecordBook.Add(GameCore.Records.RecordBook.Won, 1);
        GameCore.Records.RecordBook.Flush();
        Console.Out.WriteLine("saved " + next);
    }
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orbitfall.SaveStress [records] <data folder>");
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
