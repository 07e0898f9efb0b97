using System.Text.Json;

namespace TarnwickGames.SaveSystem;

/// <summary>A record that <see cref="Saver"/> can write and read: it writes its own JSON, and
/// reads itself field by field against a fallback, reporting each field it could not take.</summary>
public interface ISaveRecord<T> where T : ISaveRecord<T>
{
    void Write(Utf8JsonWriter writer);

    static abstract T Read(JsonElement root, in T fallback, SaveReadReport report);
}
