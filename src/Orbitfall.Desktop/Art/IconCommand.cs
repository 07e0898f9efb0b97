/*
 * Checks that the target folder exists, has IconFiles write the icons into it, and turns the
 * outcome into console lines and an exit code.
 */
namespace Orbitfall.Desktop.Art;

/// <summary>--write-icons: the application icon's files, painted into a folder for the packaging.</summary>
internal static class IconCommand
{
    public static int Run(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine(CommandLine.RefusalLine($"--write-icons: the folder '{CommandLine.Clip(folder)}' does not exist"));
            return CommandLine.ExitUsage;
        }
        try
        {
            // WriteAll returns its list only after the last file, so a failure midway prints no
            // paths although earlier files stay in the folder.
            foreach (string file in IconFiles.WriteAll(folder))
                Console.Out.WriteLine(file);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Orbitfall: --write-icons: " + CommandLine.Clip(e.Message, 240));
            return 1;
        }
    }
}
