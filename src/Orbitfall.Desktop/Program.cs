using Orbitfall.Desktop;
using Orbitfall.Engine;

var parsed = CommandLine.Parse(args);
if (parsed.IsError)
{
    Console.Error.WriteLine(CommandLine.RefusalLine(parsed.Error!));
    return CommandLine.ExitUsage;
}
var options = parsed.Options!;
if (options.ShowHelp)
{
    Console.Out.Write(CommandLine.Usage());
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine(BuildInfo.Line);
    return 0;
}
// A simulation's runtime tiers up as a simulation's should: started again in place with that set.
SimulationRuntime.RestartIfWanted(options, args);
if (options.WriteIcons is { } iconFolder)
    return Orbitfall.Desktop.Art.IconCommand.Run(iconFolder);
if (CommandLine.CheckOutputFolders(options, Directory.Exists) is { } missingFolder)
{
    Console.Error.WriteLine(CommandLine.RefusalLine(missingFolder));
    return CommandLine.ExitUsage;
}

var log = new FirstLineLog(new ConsoleLog(), BuildInfo.Line);

// The balance report and its workers need no data folder: every run gets a scratch folder of its own.
if (options.BalanceWorker is { } taskFile)
    return BalanceCommand.RunWorker(taskFile, log);
if (options.Balance)
    return BalanceCommand.Run(options, log);
if (options.Generate is { } generate)
    return GenerateCommand.Run(generate, options);
// A replay plays in a world of its own and writes nothing: it needs no data folder, so a game
// that is running on it does not stop one being watched.
if (options.Replay is not null && options.Headless)
    return HeadlessCommand.CheckReplay(options, log);

// A replay watched in the window is refused before the window opens, as a bad level file is.
if (options.Replay is { } replayFile)
{
    try
    {
        GameCore.Replays.Replay.Read(replayFile);
    }
    catch (Exception e) when (e is GameCore.Replays.ReplayFormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(GameCore.Replays.ReplayCheck.RefusalLine(replayFile, e.Message));
        return CommandLine.ExitUsage;
    }
}

string dataFolder = "";
if (options.Replay is null)
{
    try
    {
        dataFolder = DataFolder.ResolveAndCreate(options.DataDir);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
    {
        Console.Error.WriteLine("Orbitfall: cannot use the data folder: " + CommandLine.Clip(e.Message, 240));
        return CommandLine.ExitUsage;
    }
}

// One game per data folder: a second one would write over the first one's saves. A replay
// being watched writes nothing and takes no folder.
string? inUse = null;
using var folderLock = options.Replay is null ? DataFolder.Lock(dataFolder, log, out inUse) : null;
if (inUse is not null)
{
    Console.Error.WriteLine("Orbitfall: " + inUse);
    return CommandLine.ExitUsage;
}
// A folder moved, deleted or replaced under the game may be another game's by now: no more writes go there.
if (folderLock is not null)
    WriteGate.Check = folderLock.MayWrite;

if (options.Headless)
    return HeadlessCommand.Run(options, dataFolder, log);

// A bad level file is refused before any window opens.
if (options.Level is { } levelFile)
{
    try
    {
        GameCore.LevelFiles.LevelFileReader.Read(levelFile);
    }
    catch (GameCore.LevelFiles.LevelFileException e)
    {
        Console.Error.WriteLine("Orbitfall: " + e.Message);
        return CommandLine.ExitUsage;
    }
}

if (DisplayCheck.BeforeStart(Environment.GetEnvironmentVariable) is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return CommandLine.ExitNoWindow;
}
// Before SDL opens the display: Xlib's own handlers print a dump and exit(1).
X11Errors.Install();
// A broken driver prints its own lines while the window is made; a failed start says one line instead.
StartUpStderr.Begin();
using var host = new OrbitfallHost(options, dataFolder, log);
if (DisplayCheck.AfterStart(SdlInfo.VideoDriver()) is { } unseen)
{
    StartUpStderr.End(print: false);
    Console.Error.WriteLine(unseen);
    return CommandLine.ExitNoWindow;
}
host.StartBuilding();
try
{
    host.Run();
}
catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
{
    StartUpStderr.End(print: false);
    Console.Error.WriteLine(SdlInfo.VideoDriver() == "none" ? DisplayCheck.AfterStart("none") : DisplayCheck.NoOpenGL(e));
    return CommandLine.ExitNoWindow;
}
return host.ExitCode;
