/*
 * Turns a recorded level into the bytes of a replay file and back. ToBytes puts the JSON header,
 * the packed frames, the hash points and the events into one body, deflates it, and wraps it in
 * magic, version, length and checksum. FromBytes undoes this from the outside in, checking each
 * layer before it relies on the next, and reports bad content as a ReplayFormatException. Read
 * adds the checks on the path and the file size in front of it. The two directions are written by
 * hand, so the order of the body and the header's property names must be changed in both together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace GameCore.Replays;

/// <summary>
/// One level as it was played: where it started from (the scene, the save, the preferences, the
/// ship, the random generator, the clocks), each frame's input and length, the state hash every
/// <see cref="HashEvery"/> frames and at the end, and how it ended. The file format is in
/// docs/replays.md: a short binary frame, a compressed body with a JSON header, and a checksum.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Written as a single byte and compared for equality on reading, so raising it makes this code
    /// refuse files of the earlier number. Any change to the layout needs a new value, because
    /// FromBytes has no way to skip what it does not know.
    /// </summary>
    public const int FormatVersion = 1;
    public const int HashEvery = 60;

    /// <summary>A day of frames at 120 a second: a level recorded that long ends its recording there, and a file that says more is refused.</summary>
    public const int MaxFrames = 120 * 60 * 60 * 24;

    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "ORBITFRP"u8;

    /// <summary>Larger files are refused before they are read: a level of an hour is far below it.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// These strings go into the file as they are, and ReadHeader refuses any other. Renaming one
    /// makes existing files unreadable, and a new kind must be added to that check too.
    /// </summary>
    public const string KindCampaign = "campaign";
    public const string KindFile = "file";
    public const string KindDirect = "direct";
    public const string KindMode = "mode";

    /// <summary>
    /// The fields from here to FinalState travel in the JSON header. A new one needs a line in
    /// HeaderJson and one in ReadHeader, and since Get refuses a missing property, files written
    /// before it would no longer read.
    /// </summary>
    public string Game = "";
    public string Recorded = "";
    public long Seed;
    public string Kind = KindCampaign;
    public string Scene = "";
    public int BuildIndex = -1;
    public string LevelFile = "";
    public string LevelHash = "";
    public string LevelJson = "";
    public int LevelNumber;
    public bool StartsBlack;
    public string SaveText = "";
    public KeyValuePair<string, int>[] PrefInts = Array.Empty<KeyValuePair<string, int>>();
    public KeyValuePair<string, float>[] PrefFloats = Array.Empty<KeyValuePair<string, float>>();
    public ShipSnapshot ShipBefore;
    public ShipSnapshot ShipAfter;
    /// <summary>
    /// Exactly four words: ReadHeader fills this array in place and refuses a header with another
    /// count.
    /// </summary>
    public uint[] Random = new uint[4];
    public double Time;
    public double UnscaledTime;
    public int FrameCount;
    public float FixedCarry;
    public int Held;
    public float PlaySpeed = 1f;
    public bool ShipFromSave;
    public FrameInput InputBefore;

    /// <summary>
    /// ReplayLibrary puts this into the file name, and only the exact text "won" can make a replay
    /// a level's best run.
    /// </summary>
    public string Outcome = "";
    /// <summary>
    /// The number of frames packed in FrameBytes, not its length in bytes. It is also the highest
    /// frame a hash point may name.
    /// </summary>
    public int Frames;
    public double Seconds;
    public int Stars;
    /// <summary>
    /// Text with one value per line, or empty when no end state was stored. ReplayCheck.Diff
    /// compares it line by line when the first mismatch falls on the last frame; when it is empty,
    /// only the replayed values can be shown.
    /// </summary>
    public string FinalState = "";

    public byte[] FrameBytes = Array.Empty<byte>();
    /// <summary>
    /// In ascending frame order, which FromBytes enforces and EndsWithHash relies on when it looks
    /// at the last entry alone.
    /// </summary>
    public List<HashPoint> Hashes = new();
    public List<ReplayEvent> Events = new();

    /// <summary>Whether the last hash point is the level's end (the state then is in <see cref="FinalState"/>).</summary>
    public bool EndsWithHash => Hashes.Count > 0 && Hashes[^1].Frame == Frames && FinalState.Length > 0;

    /// <summary>
    /// FrameBytes and Frames must belong together. For a replay that came from FromBytes,
    /// FrameLog.Check has already been run on this same pair.
    /// </summary>
    public FrameInput[] UnpackFrames() => FrameLog.Unpack(FrameBytes, Frames);

    /// <summary>
    /// Checks nothing itself: the fields must already keep the rules FromBytes enforces, or the
    /// result is a file that is refused on reading.
    /// </summary>
    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        var header = HeaderJson();
        PutVar(body, (uint)header.Length);
        body.Write(header);
        PutVar(body, (uint)FrameBytes.Length);
        body.Write(FrameBytes);
        // Only the number of points is written, not the number of parts in each. The reader takes
        // StateHash.PartCount words per point, so a Parts array of another length would shift
        // everything after it.
        PutVar(body, (uint)Hashes.Count);
        Span<byte> word = stackalloc byte[4];
        foreach (var h in Hashes)
        {
            PutVar(body, (uint)h.Frame);
            foreach (uint p in h.Parts)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(word, p);
                body.Write(word);
            }
        }
        PutVar(body, (uint)Events.Count);
        foreach (var e in Events)
        {
            PutVar(body, (uint)e.AfterFrame);
            body.WriteByte((byte)e.Kind);
            PutVar(body, (uint)e.Argument);
        }

        var packed = new MemoryStream();
        // The block ends the deflate stream before packed.Length is read below; until it is
        // disposed, its last bytes are not yet in packed. leaveOpen keeps packed usable
        // afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            body.WriteTo(deflate);

        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        // Counts the compressed body alone. With 8 bytes of magic and 1 of version, this length
        // sits at offset 9 and the body starts at 13.
        BinaryPrimitives.WriteInt32LittleEndian(word, (int)packed.Length);
        file.Write(word);
        packed.WriteTo(file);
        // The sum covers everything before it, the magic and the length included. GetBuffer
        // returns the whole backing array with its spare room, hence the cut to Length, and the
        // hash is computed before Write appends it.
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>Reads a replay file's bytes; throws <see cref="ReplayFormatException"/> saying what is wrong with them.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        // Comes first so that a file of some other kind is called that, and not a damaged replay.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("not an Orbitfall replay");
        // The least a file can hold is 8 + 1 + 4 + 32 = 45 bytes. Past this check the
        // fixed-position reads below stay inside the span.
        if (bytes.Length < Magic.Length + 1 + 4 + 32)
            throw new ReplayFormatException("damaged: it is cut short");
        int version = bytes[Magic.Length];
        // Tested before the checksum, because a file of another format need not keep its checksum
        // in the same place; the player then hears about the version instead of damage.
        if (version != FormatVersion)
            throw new ReplayFormatException($"a replay of format {version}; this build reads format {FormatVersion}");
        var sum = bytes[^32..];
        if (!SHA256.HashData(bytes[..^32]).AsSpan().SequenceEqual(sum))
            throw new ReplayFormatException("damaged: its checksum does not match");
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(Magic.Length + 1, 4));
        int packedAt = Magic.Length + 5;
        // The body must fill exactly the space between the 13 leading bytes and the 32 of the
        // checksum: a file of 100 bytes must say 55.
        if (packedLength < 0 || packedLength != bytes.Length - packedAt - 32)
            throw new ReplayFormatException("damaged: its length does not match");
        byte[] body;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(bytes.Slice(packedAt, packedLength).ToArray()), CompressionMode.Decompress);
            var unpacked = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            // Unpacks piece by piece so the size can be checked on the way. A small file can
            // expand enormously, so the loop gives up once the output passes 8 × 16 = 128 MiB,
            // having overshot by one chunk at most.
            while ((n = inflate.Read(chunk, 0, chunk.Length)) > 0)
            {
                unpacked.Write(chunk, 0, n);
                if (unpacked.Length > 8L * MaxFileBytes)
                    throw new ReplayFormatException("damaged: it unpacks to far too much");
            }
            body = unpacked.ToArray();
        }
        catch (InvalidDataException e)
        {
            // DeflateStream throws InvalidDataException on a malformed stream; it is turned into
            // the one exception type callers expect for bad content.
            throw new ReplayFormatException("damaged: " + e.Message);
        }

        var reader = new ByteReader(body);
        var replay = new Replay();
        int headerLength = (int)reader.VarUInt();
        // Has to come before the rest: the checks on hash points, events and frames all use
        // replay.Frames, which the header supplies and ReadHeader has limited to 0 through
        // MaxFrames.
        replay.ReadHeader(reader.Take(headerLength));
        int frameBytes = (int)reader.VarUInt();
        replay.FrameBytes = reader.Take(frameBytes).ToArray();
        uint points = reader.VarUInt();
        // One more than the frames is allowed, so a level of 10 frames may have up to 11 points.
        // The limit also keeps a false count from driving the loop.
        if (points > (uint)replay.Frames + 1)
            throw new ReplayFormatException("damaged: more hash points than frames");
        int last = 0;
        for (uint i = 0; i < points; i++)
        {
            int frame = (int)reader.VarUInt();
            // Frames may repeat but not go back. A stored value too large for an int turns
            // negative in the cast, 0xFFFFFFFF becoming -1, and fails the first comparison.
            if (frame < last || frame > replay.Frames)
                throw new ReplayFormatException($"damaged: a hash point at frame {frame}");
            last = frame;
            var parts = new uint[StateHash.PartCount];
            for (int p = 0; p < parts.Length; p++)
                parts[p] = reader.UInt();
            replay.Hashes.Add(new HashPoint(frame, parts));
        }
        uint events = reader.VarUInt();
        if (events > 1_000_000)
            throw new ReplayFormatException("damaged: too many events");
        for (uint i = 0; i < events; i++)
        {
            int frame = (int)reader.VarUInt();
            var kind = (ReplayEventKind)reader.Byte();
            int arg = (int)reader.VarUInt();
            // The accepted kinds are named one by one, so a new member of ReplayEventKind is
            // refused here until it is added.
            if (frame > replay.Frames || kind is not (ReplayEventKind.Click or ReplayEventKind.FocusLost))
                throw new ReplayFormatException($"damaged: an event {(int)kind} after frame {frame}");
            replay.Events.Add(new ReplayEvent(frame, kind, arg));
        }
        // Leftover bytes count as damage, so data appended to the body needs a new FormatVersion.
        if (!reader.AtEnd)
            throw new ReplayFormatException("damaged: bytes after its end");
        // The frames are checked now, so a file that reads is one that plays.
        FrameLog.Check(replay.FrameBytes, replay.Frames);
        return replay;
    }

    /// <summary>Reads a replay file: a regular file of at most <see cref="MaxFileBytes"/>. Throws <see cref="ReplayFormatException"/> or an I/O exception.</summary>
    public static Replay Read(string path)
    {
        var info = new FileInfo(path);
        // FileInfo.Exists is false for a folder, so without this test a folder would be reported
        // as a missing file.
        if (Directory.Exists(path))
            throw new ReplayFormatException("a folder, not a file");
        if (!info.Exists)
            throw new ReplayFormatException("no such file");
        try
        {
            // Regular files only, read no further than the limit: a FIFO or a device is refused.
            return FromBytes(Orbitfall.Engine.BoundedFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Orbitfall.Engine.FileTooLargeException)
        {
            throw new ReplayFormatException($"over {MaxFileBytes / (1024 * 1024)} MiB");
        }
    }

    /// <summary>
    /// The writer must be disposed before the buffer is copied, since that flushes it.
    /// Utf8JsonWriter throws on NaN and infinity, so a number that is not finite makes ToBytes fail
    /// instead of producing a file.
    /// </summary>
    private byte[] HeaderJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("game", Game);
            w.WriteString("recorded", Recorded);
            w.WriteNumber("seed", Seed);
            w.WriteString("kind", Kind);
            w.WriteString("scene", Scene);
            w.WriteNumber("buildIndex", BuildIndex);
            w.WriteString("levelFile", LevelFile);
            w.WriteString("levelHash", LevelHash);
            w.WriteString("levelJson", LevelJson);
            w.WriteNumber("levelNumber", LevelNumber);
            w.WriteBoolean("startsBlack", StartsBlack);
            w.WriteString("save", SaveText);
            // Integers and floats go into separate objects because JSON does not keep the type: a
            // float of 2 is written as 2, just as an integer would be.
            w.WriteStartObject("preferences");
            foreach (var (k, v) in PrefInts)
                w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("preferenceFloats");
            foreach (var (k, v) in PrefFloats)
                w.WriteNumber(k, v);
            w.WriteEndObject();
            WriteShip(w, "shipBefore", ShipBefore);
            WriteShip(w, "shipAfter", ShipAfter);
            w.WriteStartArray("random");
            foreach (uint r in Random)
                w.WriteNumberValue(r);
            w.WriteEndArray();
            w.WriteNumber("time", Time);
            w.WriteNumber("unscaledTime", UnscaledTime);
            w.WriteNumber("frameCount", FrameCount);
            w.WriteNumber("fixedCarry", FixedCarry);
            w.WriteNumber("held", Held);
            w.WriteNumber("playSpeed", PlaySpeed);
            w.WriteBoolean("shipFromSave", ShipFromSave);
            w.WriteStartObject("inputBefore");
            w.WriteNumber("x", InputBefore.X);
            w.WriteNumber("y", InputBefore.Y);
            w.WriteNumber("flags", InputBefore.Flags);
            w.WriteNumber("pad", InputBefore.Pad);
            w.WriteStartArray("keys");
            // Stores the codes of the held keys, 1 to 255, as a list. Code 0 is left out, and the
            // upper end matches the GetByte that reads them back.
            for (int i = 1; i < 256; i++)
            {
                if (InputBefore.HasKey(i))
                    w.WriteNumberValue(i);
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteString("outcome", Outcome);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("stars", Stars);
            w.WriteString("finalState", FinalState);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteShip(Utf8JsonWriter w, string name, in ShipSnapshot s)
    {
        w.WriteStartObject(name);
        w.WriteNumber("damage", s.Damage);
        w.WriteNumber("fireRate", s.FireRate);
        w.WriteNumber("baseFireRate", s.BaseFireRate);
        w.WriteNumber("boostedSpeed", s.BoostedSpeed);
        w.WriteBoolean("shootable", s.Shootable);
        w.WriteEndObject();
    }

    /// <summary>
    /// Fills this instance as it goes, so a failure leaves it half set; FromBytes lets the
    /// exception pass and never hands that instance out.
    /// </summary>
    private void ReadHeader(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ReplayFormatException("damaged: its header is not an object");
            Game = Str(root, "game");
            Recorded = Str(root, "recorded");
            Seed = Get(root, "seed").GetInt64();
            Kind = Str(root, "kind");
            if (Kind is not (KindCampaign or KindFile or KindDirect or KindMode))
                throw new ReplayFormatException($"damaged: an unknown kind of level '{Kind}'");
            Scene = Str(root, "scene");
            BuildIndex = Get(root, "buildIndex").GetInt32();
            LevelFile = Str(root, "levelFile");
            LevelHash = Str(root, "levelHash");
            LevelJson = Str(root, "levelJson");
            LevelNumber = Get(root, "levelNumber").GetInt32();
            StartsBlack = Get(root, "startsBlack").GetBoolean();
            SaveText = Str(root, "save");
            var ints = new List<KeyValuePair<string, int>>();
            foreach (var p in Get(root, "preferences").EnumerateObject())
                ints.Add(new(p.Name, p.Value.GetInt32()));
            PrefInts = ints.ToArray();
            var floats = new List<KeyValuePair<string, float>>();
            foreach (var p in Get(root, "preferenceFloats").EnumerateObject())
                floats.Add(new(p.Name, p.Value.GetSingle()));
            PrefFloats = floats.ToArray();
            ShipBefore = ReadShip(Get(root, "shipBefore"));
            ShipAfter = ReadShip(Get(root, "shipAfter"));
            var random = Get(root, "random");
            if (random.GetArrayLength() != 4)
                throw new ReplayFormatException("damaged: the random state is not four numbers");
            for (int i = 0; i < 4; i++)
                Random[i] = random[i].GetUInt32();
            Time = Get(root, "time").GetDouble();
            UnscaledTime = Get(root, "unscaledTime").GetDouble();
            FrameCount = Get(root, "frameCount").GetInt32();
            FixedCarry = Get(root, "fixedCarry").GetSingle();
            Held = Get(root, "held").GetInt32();
            PlaySpeed = Get(root, "playSpeed").GetSingle();
            ShipFromSave = Get(root, "shipFromSave").GetBoolean();
            var input = Get(root, "inputBefore");
            InputBefore = new FrameInput
            {
                X = Get(input, "x").GetSingle(),
                Y = Get(input, "y").GetSingle(),
                Flags = Get(input, "flags").GetUInt16(),
                Pad = Get(input, "pad").GetInt32(),
            };
            // The reverse of the loop in HeaderJson. A code above 255 makes GetByte throw a
            // FormatException, which is reported below as a damaged header.
            foreach (var k in Get(input, "keys").EnumerateArray())
                InputBefore.SetKey(k.GetByte());
            Outcome = Str(root, "outcome");
            Frames = Get(root, "frames").GetInt32();
            Seconds = Get(root, "seconds").GetDouble();
            Stars = Get(root, "stars").GetInt32();
            FinalState = Str(root, "finalState");
            // JSON has no infinity, but a number such as 1e400 parses to one, hence the finite
            // tests. PlaySpeed must lie above 0 and at most 1: 0.5 passes, 0 and 1.5 do not.
            if (Frames < 0 || Frames > MaxFrames || !double.IsFinite(Time) || !double.IsFinite(UnscaledTime) || !float.IsFinite(PlaySpeed) || !(PlaySpeed > 0f) || PlaySpeed > 1f)
                throw new ReplayFormatException("damaged: a number in its header is out of range");
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException("damaged: its header does not read: " + e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // JsonElement throws InvalidOperationException for a value of the wrong JSON type and
            // FormatException for a number that does not fit. The ReplayFormatExceptions thrown
            // above match neither catch and keep their own message.
            throw new ReplayFormatException("damaged: its header does not read: " + e.Message);
        }
    }

    private static ShipSnapshot ReadShip(JsonElement e) => new()
    {
        Damage = Get(e, "damage").GetInt32(),
        FireRate = Get(e, "fireRate").GetSingle(),
        BaseFireRate = Get(e, "baseFireRate").GetSingle(),
        BoostedSpeed = Get(e, "boostedSpeed").GetSingle(),
        Shootable = Get(e, "shootable").GetBoolean(),
    };

    /// <summary>
    /// Every property asked for is required, while extra ones in the file are ignored. If the
    /// element is not an object, TryGetProperty throws and ReadHeader's catch reports it.
    /// </summary>
    private static JsonElement Get(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new ReplayFormatException($"damaged: its header has no '{name}'");

    /// <summary>
    /// A JSON null reads as an empty string, so these fields are not null after reading; a missing
    /// property is still refused.
    /// </summary>
    private static string Str(JsonElement e, string name) => Get(e, name).GetString() ?? "";

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set on each byte but the last.
    /// 300 becomes AC 02: its low seven bits are 2C, plus 80, and 300 &gt;&gt; 7 leaves 2. Zero
    /// takes one byte and the largest uint five.
    /// </summary>
    private static void PutVar(Stream s, uint value)
    {
        while (value >= 0x80)
        {
            s.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        s.WriteByte((byte)value);
    }

    /// <summary>The hex SHA-256 of a level file's bytes.</summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// Does not fail on bytes that are not valid UTF-8: the decoder puts replacement characters in
    /// their place, so the text need not encode back to the same bytes.
    /// </summary>
    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
