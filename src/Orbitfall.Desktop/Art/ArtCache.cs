using System.Buffers.Binary;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// Painted pictures kept on disk between runs, so start-up uploads them instead of painting them
/// again. A file holds one picture's texture levels and the places of the sprites on it, under the
/// build's own identity: any new build paints once and writes the file anew. A file that is missing,
/// from another build or damaged is painted over, never trusted.
/// </summary>
internal sealed class ArtCache
{
    private const uint Magic = 0x3141464F; // "OFA1"
    private readonly string? _folder;
    private readonly Guid _key;

    public ArtCache(string? folder, Guid key)
    {
        _folder = folder;
        _key = key;
    }

    /// <summary>The user's cache folder (ORBITFALL_CACHE_DIR, else XDG_CACHE_HOME/Orbitfall, else ~/.cache/Orbitfall), keyed by this build.</summary>
    public static ArtCache ForThisBuild()
    {
        string? folder = Environment.GetEnvironmentVariable("ORBITFALL_CACHE_DIR");
        if (string.IsNullOrEmpty(folder))
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            folder = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "Orbitfall")
                : !string.IsNullOrEmpty(home) ? Path.Combine(home, ".cache", "Orbitfall")
                : null;
        }
        return new ArtCache(folder, typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId);
    }

    private string? PathOf(string name) => _folder is null ? null : System.IO.Path.Combine(_folder, name + ".art");

    public bool TryLoad(string name, out CachedPicture picture)
    {
        picture = null!;
        string? path = PathOf(name);
        if (path is null || !File.Exists(path))
            return false;
        try
        {
            // Read level by level straight into the arrays that are uploaded, not through a copy of
            // the whole file: start-up's peak memory is made of buffers like these.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            long length = file.Length;
            Span<byte> head = stackalloc byte[36];
            if (length < head.Length)
                return false;
            file.ReadExactly(head);
            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || new Guid(head.Slice(4, 16)) != _key)
                return false;
            int width = BinaryPrimitives.ReadInt32LittleEndian(head[20..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
            int levels = BinaryPrimitives.ReadInt32LittleEndian(head[28..]);
            int places = BinaryPrimitives.ReadInt32LittleEndian(head[32..]);
            if (width <= 0 || height <= 0 || levels is <= 0 or > 16 || places is < 0 or > 4096)
                return false;
            // The whole size is known from the header: a file of any other length is damaged.
            long expected = head.Length + places * 16L;
            int w = width, h = height;
            for (int l = 0; l < levels; l++)
            {
                expected += (long)w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            if (expected != length || expected > int.MaxValue)
                return false;
            var placeBytes = new byte[places * 16];
            file.ReadExactly(placeBytes);
            var span = placeBytes.AsSpan();
            var rects = new (int X, int Y, int Width, int Height)[places];
            for (int i = 0, at = 0; i < places; i++, at += 16)
            {
                rects[i] = (BinaryPrimitives.ReadInt32LittleEndian(span[at..]), BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]),
                    BinaryPrimitives.ReadInt32LittleEndian(span[(at + 8)..]), BinaryPrimitives.ReadInt32LittleEndian(span[(at + 12)..]));
            }
            var data = new byte[levels][];
            w = width;
            h = height;
            for (int l = 0; l < levels; l++)
            {
                data[l] = new byte[w * h * 4];
                file.ReadExactly(data[l]);
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            picture = new CachedPicture(width, height, data, rects);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes the picture beside the others, whole or not at all; a failure only means painting next time.</summary>
    public void Save(string name, CachedPicture picture)
    {
        string? path = PathOf(name);
        if (path is null)
            return;
        try
        {
            Directory.CreateDirectory(_folder!);
            int length = 36 + picture.Places.Length * 16;
            foreach (var level in picture.Levels)
                length += level.Length;
            var bytes = new byte[length];
            var span = bytes.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
            _key.TryWriteBytes(span.Slice(4, 16));
            BinaryPrimitives.WriteInt32LittleEndian(span[20..], picture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[24..], picture.Height);
            BinaryPrimitives.WriteInt32LittleEndian(span[28..], picture.Levels.Length);
            BinaryPrimitives.WriteInt32LittleEndian(span[32..], picture.Places.Length);
            int at = 36;
            foreach (var (x, y, w, h) in picture.Places)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], x);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], y);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 8)..], w);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 12)..], h);
                at += 16;
            }
            foreach (var level in picture.Levels)
            {
                level.CopyTo(span[at..]);
                at += level.Length;
            }
            // Renamed into place, so a reader never sees half a file.
            string temporary = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A picture's texture levels (RGBA bytes, premultiplied, largest first) and the rectangles of what is on it.</summary>
internal sealed record CachedPicture(int Width, int Height, byte[][] Levels, (int X, int Y, int Width, int Height)[] Places);
