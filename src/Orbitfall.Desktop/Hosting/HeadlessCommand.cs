using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// Runs the game without a window: one level file (--level), or the whole game from the boot scene
/// with the data folder's save. Prints JSON lines on standard output.
/// </summary>
internal static class HeadlessCommand
{
    public static int Run(DesktopOptions options, string dataFolder, ILog log)
    {
        // Nothing is heard: the sounds are made as silence of their lengths.
        GameCore.Audio.SoundBank.Silent = true;
        int seed = (int)((options.Seed ?? 1) & 0x7FFFFFFF);
        try
        {
            if (options.Level is { } level)
            {
                var result = HeadlessRun.Play(new HeadlessRun.Options
                {
                    LevelFile = level,
                    Seed = seed,
                    MaxSeconds = options.MaxSeconds ?? 300,
                    Hold = options.Hold ?? HoldSchedule.None,
                    Taps = options.Taps ?? TapSchedule.None,
                    Player = options.Player ?? "",
                    Replays = new GameCore.Replays.ReplayLibrary(dataFolder, log),
                    Game = BuildInfo.Line,
                }, log);
                Console.Out.WriteLine(result.ToJson());
                return 0;
            }

            HeadlessCampaign.Run(new HeadlessCampaign.Options
            {
                ContentRoot = ContentRoot,
                DataFolder = dataFolder,
                Seed = seed,
                MaxSeconds = options.MaxSeconds ?? 600,
                MaxScenes = options.Scenes ?? 0,
                Hold = options.Hold ?? HoldSchedule.None,
                Taps = options.Taps ?? TapSchedule.None,
                Player = options.Player ?? "",
                Replays = new GameCore.Replays.ReplayLibrary(dataFolder, log),
                Game = BuildInfo.Line,
            }, Console.Out, log);
            return 0;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine("Orbitfall: " + e.Message);
            return CommandLine.ExitUsage;
        }
    }

    /// <summary>--headless --replay FILE: checks the replay; needs no data folder, since it writes nothing.</summary>
    public static int CheckReplay(DesktopOptions options, ILog log)
    {
        GameCore.Audio.SoundBank.Silent = true;
        return GameCore.Replays.ReplayCheck.Run(options.Replay!, ContentRoot, BuildInfo.Line, options.UntilMismatch, Console.Out, Console.Error, log);
    }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
