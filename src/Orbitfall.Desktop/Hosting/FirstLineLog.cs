using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// A log whose first line is always the same one (the game's version), written just before the
/// first message: a log pasted into a report then says which build it came from, while a run
/// refused on its one line of standard error stays one line.
/// </summary>
public sealed class FirstLineLog : ILog
{
    private readonly ILog _inner;
    private readonly string _firstLine;
    private readonly object _gate = new();
    private bool _written;

    public FirstLineLog(ILog inner, string firstLine)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _firstLine = firstLine;
    }

    public void Info(string message)
    {
        lock (_gate)
        {
            WriteFirst();
            _inner.Info(message);
        }
    }

    public void Warning(string message)
    {
        lock (_gate)
        {
            WriteFirst();
            _inner.Warning(message);
        }
    }

    public void Error(string message)
    {
        lock (_gate)
        {
            WriteFirst();
            _inner.Error(message);
        }
    }

    private void WriteFirst()
    {
        if (_written)
            return;
        _written = true;
        _inner.Info(_firstLine);
    }
}
