using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// Writes the application icon as files: a PNG per size for the desktop's icon theme and one ICO
/// holding the Windows sizes (each entry a PNG, as Windows has read them since Vista). Needs no
/// graphics device, so the packaging runs it anywhere.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "orbitfall";

    /// <summary>Writes orbitfall-N.png for every PNG size and orbitfall.ico into <paramref name="folder"/>, which must exist; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in AppIconPainter.PngSizes.Union(AppIconPainter.IcoSizes))
            pngs[size] = Png(AppIconPainter.Paint(size));
        foreach (int size in AppIconPainter.PngSizes)
            written.Add(Write(Path.Combine(folder, $"{BaseName}-{size}.png"), pngs[size]));
        written.Add(Write(Path.Combine(folder, BaseName + ".ico"), Ico(AppIconPainter.IcoSizes.Select(s => pngs[s]).ToList(), AppIconPainter.IcoSizes)));
        return written;
    }

    // Each file whole or not at all: a half-written icon would be picked up by the next build.
    private static string Write(string path, byte[] bytes)
    {
        string temporary = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>The picture as straight-alpha RGBA bytes, rows top to bottom.</summary>
    public static byte[] Rgba(PixelCanvas canvas)
    {
        var px = canvas.Pixels;
        var bytes = new byte[canvas.Width * canvas.Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = Math.Clamp(px[i + 3], 0f, 1f);
            // Back from premultiplied; a pixel with no cover has no colour either.
            float k = a > 0f ? 1f / a : 0f;
            bytes[i] = ToByte(px[i] * k);
            bytes[i + 1] = ToByte(px[i + 1] * k);
            bytes[i + 2] = ToByte(px[i + 2] * k);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>An 8-bit RGBA PNG of the picture.</summary>
    public static byte[] Png(PixelCanvas canvas)
    {
        var rgba = Rgba(canvas);
        int w = canvas.Width, h = canvas.Height, row = w * 4;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Each row filtered by the one above it ("up"): smooth art packs better so.
            var line = new byte[row + 1];
            for (int y = 0; y < h; y++)
            {
                line[0] = y == 0 ? (byte)0 : (byte)2;
                for (int x = 0; x < row; x++)
                    line[x + 1] = (byte)(rgba[y * row + x] - (y == 0 ? 0 : rgba[(y - 1) * row + x]));
                z.Write(line);
            }
        }

        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A Windows icon holding these PNG pictures, one entry per size, smallest first.</summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs, IReadOnlyList<int> sizes)
    {
        if (pngs.Count != sizes.Count || pngs.Count is 0 or > 255)
            throw new ArgumentException("one size per picture, 1 to 255 of them", nameof(sizes));
        using var ico = new MemoryStream();
        var head = new byte[6 + 16 * pngs.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)pngs.Count);
        int offset = head.Length;
        for (int i = 0; i < pngs.Count; i++)
        {
            int size = sizes[i];
            if (size is < 1 or > 256)
                throw new ArgumentOutOfRangeException(nameof(sizes), size, "an icon entry is 1 to 256 pixels");
            var entry = head.AsSpan(6 + 16 * i, 16);
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += pngs[i].Length;
        }
        ico.Write(head);
        foreach (var png in pngs)
            ico.Write(png);
        return ico.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
