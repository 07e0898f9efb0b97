using System.Numerics;
using System.Text.Json;
using Orbitfall.Engine;

namespace GameCore.LevelFiles;

/// <summary>
/// Reads a level file (JSON, see docs/levels.md) and checks every field, refusing the whole file on
/// the first problem with a message that names the file, the field and the problem.
/// </summary>
public static class LevelFileReader
{
    /// <summary>What a tutorial may say it teaches.</summary>
    public static readonly string[] TutorialLessons = { "shoot", "hold", "cross" };

    /// <summary>Most planets a level may hold.</summary>
    public const int MaxPlanets = 32;

    /// <summary>Most bridges a level may hold.</summary>
    public const int MaxBridges = 64;

    /// <summary>Most keys of a heal curve.</summary>
    public const int MaxCurveKeys = 16;

    /// <summary>The shortest and the longest par a level file may give, in seconds.</summary>
    public const float MinPar = 1f;
    public const float MaxPar = 3600f;

    public static LevelData Read(string path, string? displayName = null)
    {
        string label = displayName ?? path;
        string text;
        try
        {
            text = ReadText(path, label, out int bom);
            return Parse(text, label, bom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(label, "", $"cannot be read: {e.Message}");
        }
    }

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// A content file's text, refusing anything but a regular file (a FIFO would wait for a writer,
    /// a device never ends), one too long to be a real one without reading it whole (the read stops
    /// at the limit, so a file that grows cannot stall it), and bytes that are not UTF-8, at the
    /// first one, rather than reading them as replacement characters. A leading UTF-8 byte order
    /// mark is dropped; <paramref name="bom"/> is its length, so positions can count the file's bytes.
    /// </summary>
    internal static string ReadText(string path, string label, out int bom)
    {
        // A UTF-8 character is at least one byte, and at most four.
        int limit = 4 * JsonFields.MaxFileChars;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, limit);
        }
        catch (FileTooLargeException)
        {
            throw new LevelFileException(label, "", $"is more than {limit} bytes long; at most {JsonFields.MaxFileChars} characters allowed");
        }
        var data = bytes.AsSpan();
        bom = data.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var body = data[bom..];
        var chars = new char[body.Length];
        var status = System.Text.Unicode.Utf8.ToUtf16(body, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
        {
            int line = 1 + body[..read].Count((byte)'\n');
            throw new LevelFileException(label, "", $"is not UTF-8 text: the byte at offset {bom + read} (line {line}) does not belong to a character");
        }
        return new string(chars, 0, written);
    }

    public static LevelData Parse(string json, string file) => Parse(json, file, 0);

    // byteBase: bytes of the file before the text (a byte order mark), for the positions of refusals.
    private static LevelData Parse(string json, string file, int byteBase)
    {
        using (var doc = JsonFields.ParseDocument(json, file, byteBase))
        {
            var root = new JsonFields(file, "", doc.RootElement);
            var level = new LevelData { File = file };
            level.Name = root.String("name", System.IO.Path.GetFileNameWithoutExtension(file), 60);
            level.Par = root.Float("par", 0f, MinPar, MaxPar);

            if (root.Object("camera") is { } cam)
            {
                level.CameraSize = cam.Float("size", level.CameraSize, 1f, 500f);
                var p = cam.Point("position", Vector3.Zero);
                level.CameraPosition = new Vector2(p.X, p.Y);
                cam.RejectUnknown();
            }

            var player = root.RequiredObject("player");
            level.Player.Position = player.Point("position");
            level.Player.MovementSpeed = player.Float("movementSpeed", 10f, 0.01f, 1000f);
            level.Player.BridgeSpeedMultiplier = player.Float("bridgeSpeedMultiplier", 2f, 0.01f, 100f);
            level.Player.RotationThreshold = player.Float("rotationThreshold", 0.01f, 0f, 100f);
            level.Player.RotationSpeed = player.Float("rotationSpeed", 15f, 0f, 1000f);
            level.Player.CheckRadius = player.Float("checkRadius", 1f, 0.01f, 100f);
            player.RejectUnknown();

            if (root.Object("bullets") is { } bullets)
            {
                level.BulletPoolSize = bullets.Int("poolSize", level.BulletPoolSize, 1, 2000);
                level.BulletSpeed = bullets.Float("speed", level.BulletSpeed, 0.01f, 1000f);
                bullets.RejectUnknown();
            }

            foreach (var (path, element) in root.Array("planets", required: true, minCount: 1, maxCount: MaxPlanets))
                level.Planets.Add(ReadPlanet(new JsonFields(file, path, element), level.Planets.Count));

            foreach (var (path, element) in root.Array("bridges", required: false, minCount: 0, maxCount: MaxBridges))
                level.Bridges.Add(ReadBridge(new JsonFields(file, path, element)));
            for (int i = 0; i < level.Bridges.Count; i++)
                CheckBridge(file, level, i);
            for (int i = 0; i < level.Planets.Count; i++)
                CheckGuard(file, level, i);

            if (root.Object("tutorial") is { } tutorial)
            {
                level.TutorialHint = tutorial.String("hint", "", 200).Trim();
                level.TutorialTeaches = tutorial.String("teaches", "").Trim();
                if (level.TutorialTeaches.Length > 0 && Array.IndexOf(TutorialLessons, level.TutorialTeaches) < 0)
                    throw new LevelFileException(file, "tutorial.teaches", $"must be one of {string.Join(", ", TutorialLessons)}, got \"{LevelFileException.Clip(level.TutorialTeaches, 20)}\"");
                tutorial.RejectUnknown();
            }

            // Sections that later content fills; accepted now so level files can carry them.
            root.Allow("fleet", "offer", "screens", "notes");
            root.RejectUnknown();
            return level;
        }
    }

    private static LevelData.PlanetData ReadPlanet(JsonFields f, int index)
    {
        var p = new LevelData.PlanetData
        {
            Name = f.String("name", $"Planet {index + 1}", 60),
            Position = f.Point("position"),
        };
        var orbit = f.RequiredObject("orbit");
        p.OrbitRadius = orbit.Float("radius", 0.1f, 1000f);
        p.Segments = orbit.Int("segments", 30, Orbit.MinSegments, Orbit.MaxSegments);
        p.LineThickness = orbit.Float("lineThickness", p.LineThickness, 0.01f, 2f);
        p.OrbitColor = orbit.Color("color", p.OrbitColor);
        orbit.RejectUnknown();

        if (f.Object("health") is { } h)
        {
            p.MaxHealth = h.Float("max", p.MaxHealth, 0.01f, 1_000_000f);
            p.HealSpeed = h.Float("healSpeed", p.HealSpeed, 0f, 100_000f);
            p.StartFraction = h.Float("startFraction", p.StartFraction, 0f, 1f);
            p.ExplodePercent = h.Float("explodePercent", p.ExplodePercent, 0f, 100f);
            p.WakeAt = h.Float("wakeAt", p.WakeAt, 0f, 600f);
            p.Guards = h.String("guards", "", 60).Trim();
            p.WakeBelow = h.Float("wakeBelow", p.WakeBelow, 0f, 1f);
            p.ExplosionScale = h.Float("explosionScale", p.ExplosionScale, 0f, 2f);
            var keys = h.Array("healCurve", required: false, minCount: 0, maxCount: MaxCurveKeys);
            if (keys.Count > 0)
                p.HealCurve = ReadCurve(f, keys);
            h.RejectUnknown();
        }

        if (f.Object("explosion") is { } ex)
        {
            p.ExplosionDuration = ex.Float("duration", p.ExplosionDuration, 0.05f, 30f);
            ex.RejectUnknown();
        }

        p.BodyColor = f.Color("color", p.BodyColor);
        f.RejectUnknown();
        return p;
    }

    /// <summary>Largest heal factor a curve key may give.</summary>
    public const float MaxHealFactor = 100f;

    /// <summary>Steepest tangent a curve key may give, in factor per health share.</summary>
    public const float MaxTangent = 1000f;

    /// <summary>Least gap between the shares of two keys.</summary>
    public const float MinKeyGap = 0.001f;

    // Keys as [share, factor] (tangents smoothed from the neighbours) or [share, factor, in, out];
    // shares 0–1, rising at least MinKeyGap, so the smoothed slopes stay finite.
    private static AnimationCurve ReadCurve(JsonFields owner, List<(string path, JsonElement element)> keys)
    {
        var raw = new List<(float t, float v, float? i, float? o)>();
        foreach (var (path, e) in keys)
        {
            if (e.ValueKind != JsonValueKind.Array)
                throw owner.Fail(path, $"must be a key [share, factor] or [share, factor, inTangent, outTangent], got {JsonFields.Describe(e)}");
            int count = e.GetArrayLength();
            if (count is not (2 or 4))
                throw owner.Fail(path, $"must hold 2 or 4 numbers, got {count}");
            var n = new List<float>(4);
            foreach (var x in e.EnumerateArray())
            {
                string field = $"{path}[{n.Count}]";
                n.Add(n.Count switch
                {
                    0 => owner.Number(field, x, 0f, 1f),
                    1 => owner.Number(field, x, 0f, MaxHealFactor),
                    _ => owner.Number(field, x, -MaxTangent, MaxTangent),
                });
            }
            if (raw.Count > 0 && n[0] < raw[^1].t + MinKeyGap)
                throw owner.Fail(path, $"share {n[0]} must be at least {MinKeyGap} above the previous key's {raw[^1].t}");
            raw.Add(n.Count == 4 ? (n[0], n[1], n[2], n[3]) : (n[0], n[1], null, null));
        }
        var curve = new AnimationCurve();
        for (int i = 0; i < raw.Count; i++)
        {
            var k = raw[i];
            float slope = 0f;
            if (raw.Count > 1)
            {
                var a = raw[Math.Max(i - 1, 0)];
                var b = raw[Math.Min(i + 1, raw.Count - 1)];
                slope = (b.v - a.v) / (b.t - a.t);
            }
            curve.AddKey(new Keyframe(k.t, k.v, k.i ?? slope, k.o ?? slope));
        }
        return curve;
    }

    /// <summary>How far a bridge end may lie from the orbit it snaps onto.</summary>
    public const float BridgeEndTolerance = 1f;

    // Each end snaps to the planet whose centre is nearest (the first of equals); both ends must
    // find different planets and lie near those planets' orbits, or the bridge would be nonsense.
    private static void CheckBridge(string file, LevelData level, int index)
    {
        var bridge = level.Bridges[index];
        var a = NearestPlanet(level, bridge.EndA);
        var b = NearestPlanet(level, bridge.EndB);
        string field = $"bridges[{index}]";
        if (ReferenceEquals(a, b))
            throw new LevelFileException(file, field, $"both ends lie nearest to planet \"{a.Name}\"; a bridge must join the orbits of two different planets");
        CheckEnd(file, $"{field}.ends[0]", bridge.EndA, a);
        CheckEnd(file, $"{field}.ends[1]", bridge.EndB, b);
    }

    // A guard names another planet of the level; waking by that planet's health needs one to watch.
    private static void CheckGuard(string file, LevelData level, int index)
    {
        var p = level.Planets[index];
        string field = $"planets[{index}].health";
        if (p.Guards.Length == 0)
        {
            if (p.WakeBelow > 0f)
                throw new LevelFileException(file, field + ".wakeBelow", "needs \"guards\": the planet whose health wakes this one");
            return;
        }
        var guarded = level.Planets.Find(q => q.Name == p.Guards);
        if (guarded is null)
            throw new LevelFileException(file, field + ".guards", $"names no planet of this level: \"{LevelFileException.Clip(p.Guards, 30)}\"");
        if (ReferenceEquals(guarded, p))
            throw new LevelFileException(file, field + ".guards", "a planet cannot guard itself");
        if (guarded.Guards.Length > 0)
            throw new LevelFileException(file, field + ".guards", $"\"{LevelFileException.Clip(p.Guards, 30)}\" guards a planet itself; a guard's planet cannot be a guard");
    }

    private static LevelData.PlanetData NearestPlanet(LevelData level, Vector3 point)
    {
        var best = level.Planets[0];
        float bestDistance = float.PositiveInfinity;
        foreach (var p in level.Planets)
        {
            float d = Vector3.Distance(p.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private static void CheckEnd(string file, string field, Vector3 end, LevelData.PlanetData planet)
    {
        float off = MathF.Abs(Vector3.Distance(end, planet.Position) - planet.OrbitRadius);
        if (off > BridgeEndTolerance)
            throw new LevelFileException(file, field,
                $"lies {off:0.##} units off the orbit of planet \"{planet.Name}\", its nearest planet (at most {BridgeEndTolerance:0.##} allowed)");
    }

    private static LevelData.BridgeData ReadBridge(JsonFields f)
    {
        var ends = f.Array("ends", required: true, minCount: 2, maxCount: 2);
        var b = new LevelData.BridgeData
        {
            EndA = f.PointAt(ends[0].path, ends[0].element),
            EndB = f.PointAt(ends[1].path, ends[1].element),
            Color = f.Color("color", new Color4(0.55f, 0.85f, 1f, 0.8f)),
        };
        f.RejectUnknown();
        return b;
    }
}
