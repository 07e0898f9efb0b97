namespace GameCore.Scenes;

/// <summary>A level file that was refused: names the file, the field and the problem.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? "(file)" : field)}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}
