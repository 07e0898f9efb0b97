using System.Globalization;
using System.Text.Json;

namespace Orbitfall.Engine;

/// <summary>
/// Appends one JSON line per event, <c>{"event":"level_start","time":"2025-01-31T12:00:00.000Z"}</c>,
/// to a local file. Nothing leaves the machine. Analytics must never stop the game: a failed
/// write is logged once (until a write works again) and otherwise ignored.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    /// <summary>What the game calls the file in its data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private bool _failing;

    public FileAnalytics(string path, ILog log, TimeProvider? time = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _time = time ?? TimeProvider.System;
    }

    public string FilePath => _path;

    /// <summary>When set, the lines are kept in memory and appended once, by <see cref="WriteHeld"/>: for simulations.</summary>
    public bool HoldWrites { get; init; }

    private MemoryStream? _held;

    /// <summary>With <see cref="HoldWrites"/>: appends the lines kept so far to the file, in one write.</summary>
    public void WriteHeld()
    {
        if (_held is not { Length: > 0 } held)
            return;
        _held = null;
        Append(held.ToArray(), "(held events)");
    }

    public void Report(string eventName)
    {
        if (HoldWrites)
        {
            _held ??= new MemoryStream();
            _held.Write(FormatLine(eventName ?? "", _time.GetUtcNow()));
            return;
        }
        Append(FormatLine(eventName ?? "", _time.GetUtcNow()), eventName);
    }

    private void Append(byte[] line, string? eventName)
    {
        try
        {
            string fullPath = Path.GetFullPath(_path);
            if (!WriteGate.Allows(fullPath))
                return;
            string? folder = Path.GetDirectoryName(fullPath);
            if (folder is not null)
                Directory.CreateDirectory(folder);
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line, 0, line.Length);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failing)
                _log.Warning($"Could not record analytics event '{eventName}' in '{_path}': {e.Message}");
            _failing = true;
        }
    }

    private static byte[] FormatLine(string eventName, DateTimeOffset now)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", eventName);
            writer.WriteString("time", now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
