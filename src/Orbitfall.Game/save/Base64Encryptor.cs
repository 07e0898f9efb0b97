using System.Text;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// The text codec of the save file: UTF-8, then standard Base64 in one line. Despite the name
/// there is no key; it only keeps the file from being edited by accident.
/// </summary>
public static class Base64Encryptor
{
    // Strict, so damaged bytes are reported instead of quietly becoming U+FFFD.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encrypt(string data) => Convert.ToBase64String(Utf8.GetBytes(data));

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="DecoderFallbackException"/> (an <see cref="ArgumentException"/>) for bytes that
    /// are not UTF-8.</summary>
    public static string Decrypt(string data) => Utf8.GetString(Convert.FromBase64String(data));

    public static string ToEncrypted(string data) => Encrypt(data);

    public static string FromEncrypted(string data) => Decrypt(data);
}
