using System.Text.Json;
using System.Text.Json.Serialization;
using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Writes a record to a file and reads it back: compact JSON of its public fields in declaration
/// order, through <see cref="Base64Encryptor"/>. Writes are atomic and keep the previous file as
/// <c>path + ".bak"</c>.
/// </summary>
public static class Saver
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // A NaN stat must not make every save fail; it is written as the text "NaN" and read back.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // The game always writes every key it knows, so a key it does not know means a damaged
        // file (or one from a newer build), not something to drop silently.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Replaces the file at <paramref name="savePath"/> with <paramref name="data"/>.
    /// Throws on I/O failure; the old file is then untouched.</summary>
    public static void Save<T>(T data, string savePath) =>
        AtomicFile.WriteAllText(savePath, ToFileText(data), keepBackup: true);

    /// <summary>Reads the file at <paramref name="savePath"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read, <see cref="FormatException"/>
    /// when it is not Base64, <see cref="ArgumentException"/> when not UTF-8 and
    /// <see cref="JsonException"/> when not JSON of a T.</summary>
    public static T Load<T>(string savePath) => FromFileText<T>(File.ReadAllText(savePath));

    internal static string ToFileText<T>(T data) =>
        Base64Encryptor.ToEncrypted(JsonSerializer.Serialize(data, Options));

    internal static T FromFileText<T>(string text) =>
        JsonSerializer.Deserialize<T>(Base64Encryptor.FromEncrypted(text), Options)
        ?? throw new JsonException("The file holds null.");
}
