using System.Text;
using GameCore.LevelFiles;
using SharpFuzz;

// Under afl-fuzz: every input is a level file's bytes, decoded as the game reads a file. The
// reader's own refusal is an answer; any other exception is a crash for AFL to keep.
// With file arguments: reads each once, to replay what AFL found.
if (args.Length > 0)
{
    foreach (var file in args)
    {
        try
        {
            Read(File.ReadAllBytes(file));
            Console.WriteLine($"{file}: read");
        }
        catch (LevelFileException e)
        {
            Console.WriteLine(e.Message);
        }
    }
    return;
}

Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    try
    {
        Read(copy.ToArray());
    }
    catch (LevelFileException)
    {
    }
});

static void Read(byte[] bytes) => LevelFileReader.Parse(new UTF8Encoding(false, false).GetString(bytes), "fuzz.json");
