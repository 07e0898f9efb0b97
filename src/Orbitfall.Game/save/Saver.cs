using System.Text.Json;
using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Writes a record to a file and reads it back: compact JSON of its fields in declaration order,
/// through <see cref="Base64Encryptor"/>. Writes are atomic and, when asked, keep the previous file
/// as <c>path + ".bak"</c>. The records write and read themselves, by name and without reflection.
/// </summary>
public static class Saver
{
    /// <summary>Deeper than any record this build writes needs, shallow enough to refuse a bomb.</summary>
    public const int MaxDepth = 16;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = true };
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Replaces the file at <paramref name="savePath"/> with <paramref name="data"/>, keeping
    /// the file it replaces as the backup. Throws on I/O failure; the old file is then untouched.</summary>
    public static void Save<T>(T data, string savePath) where T : ISaveRecord<T> =>
        Save(data, savePath, keepBackup: true);

    /// <summary>As <see cref="Save{T}(T, string)"/>; without <paramref name="keepBackup"/> the backup
    /// is left as it is.</summary>
    public static void Save<T>(T data, string savePath, bool keepBackup) where T : ISaveRecord<T> =>
        AtomicFile.WriteAllText(savePath, ToFileText(data), keepBackup);

    /// <summary>As <see cref="Save{T}(T, string, bool)"/>; a folder where the backup goes is set
    /// aside, with one line to <paramref name="log"/>, instead of failing the write.</summary>
    public static void Save<T>(T data, string savePath, bool keepBackup, ILog log) where T : ISaveRecord<T> =>
        AtomicFile.WriteAllText(savePath, ToFileText(data), keepBackup, log);

    /// <summary>Reads the file at <paramref name="savePath"/>; fields it lacks are zero. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read
    /// (or is not a regular file, or is longer than <see cref="BoundedFile.MaxDataFileBytes"/>),
    /// <see cref="FormatException"/> when it is not Base64, <see cref="ArgumentException"/> when not
    /// UTF-8 and <see cref="JsonException"/> when not a JSON object.</summary>
    public static T Load<T>(string savePath) where T : ISaveRecord<T> =>
        Load(savePath, default(T)!, new SaveReadReport());

    /// <summary>Reads the file at <paramref name="savePath"/>; each field that is missing or bad takes
    /// its value from <paramref name="fallback"/> and is listed in <paramref name="report"/>.</summary>
    public static T Load<T>(string savePath, in T fallback, SaveReadReport report) where T : ISaveRecord<T> =>
        FromFileText(ReadText(savePath), fallback, report);

    // As File.ReadAllText reads it (UTF-8, or what a byte-order mark says), from a bounded read.
    private static string ReadText(string path)
    {
        using var reader = new StreamReader(new MemoryStream(BoundedFile.ReadAllBytes(path, BoundedFile.MaxDataFileBytes)),
            System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    internal static string ToFileText<T>(T data) where T : ISaveRecord<T>
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            data.Write(writer);
        return Convert.ToBase64String(buffer.WrittenSpan);
    }

    internal static T FromFileText<T>(string text, in T fallback, SaveReadReport report) where T : ISaveRecord<T>
    {
        string json = Base64Encryptor.FromEncrypted(text);
        try
        {
            using var document = JsonDocument.Parse(json, ReaderOptions);
            return T.Read(document.RootElement, fallback, report);
        }
        catch (InvalidOperationException e)
        {
            // What the document throws for text it let through but cannot hand out (a lone
            // surrogate escape); for the store that is one more kind of damaged file.
            throw new JsonException(e.Message, e);
        }
    }

    internal static T FromFileText<T>(string text) where T : ISaveRecord<T> =>
        FromFileText(text, default(T)!, new SaveReadReport());
}
