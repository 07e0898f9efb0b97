namespace Orbitfall.Engine;

/// <summary>Writes each message as one line, prefixed with its level; standard error by default
/// so that it never mixes with anything a tool reads from standard output.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter _writer;

    public ConsoleLog() : this(Console.Error) { }

    public ConsoleLog(TextWriter writer)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
    }

    public void Info(string message) => _writer.WriteLine("info: " + message);
    public void Warning(string message) => _writer.WriteLine("warning: " + message);
    public void Error(string message) => _writer.WriteLine("error: " + message);
}
