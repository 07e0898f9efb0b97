using System.Globalization;
using System.Numerics;
using System.Text;
using Orbitfall.Engine;

namespace GameCore.LevelGen;

/// <summary>
/// Makes a level file from a seed and a target difficulty (0: like the first level of a lap, 1:
/// like its last), built as the campaign's levels are (docs/balance.md, "How the levels are
/// built"): a hub in the middle that sleeps until mid-level, spokes bridged to it that wake in
/// waves, a last quick spoke that wakes when the hub is nearly down, and the hub nearer every spoke
/// than the spokes are to each other. The same seed, difficulty and attempt give the same bytes.
/// </summary>
public static class LevelGenerator
{
    public const float HubRadius = 3f;

    /// <summary>The share of the hub's health below which its guard wakes, as in the campaign's levels.</summary>
    public const float GuardWakeBelow = 0.15f;

    public const int Segments = 24;

    /// <summary>Most regular spokes (the quick one comes on top).</summary>
    public const int MaxSpokes = 4;

    // How far an orbit may reach from the middle: inside the frame's width (±12) and height (±16), clear of its edges.
    private const float MaxX = 10.5f;
    private const float MaxY = 14.5f;

    private static readonly string[] Colors =
    {
        "#E0784A", "#F0C04A", "#F2A65A", "#F7D774", "#7FD6C2", "#E3B25A", "#8C7BE0", "#9FB8E8",
        "#5AC8E0", "#F06A8C", "#6AB8E8", "#E89A5A", "#A8B4C8", "#8CD46A", "#B48CE8", "#F0703C",
    };

    private static readonly string[] Words =
    {
        "Ash", "Beacon", "Brume", "Cairn", "Corona", "Drift", "Dune", "Ember", "Fathom", "Flint",
        "Gale", "Glint", "Halo", "Haze", "Husk", "Iris", "Jet", "Kestrel", "Lumen", "Marrow",
        "Mire", "Nimbus", "Opal", "Pyre", "Quill", "Rime", "Scree", "Sable", "Talon", "Tarn",
        "Umber", "Vane", "Wisp", "Yarrow", "Zephyr", "Cinder", "Frost", "Loam", "Petal", "Shard",
    };

    /// <summary>One planet as the generator lays it out, before it is written.</summary>
    public sealed class Body
    {
        public string Name = "";
        public Vector2 Position;
        public float Radius;
        public string Color = "";
        public float Max;
        public float HealSpeed;
        public float StartFraction;
        public float WakeAt;
        public bool Curved;

        /// <summary>The planet this one guards (the hub, for the last spoke), and the share of its health that wakes it.</summary>
        public string Guards = "";
        public float WakeBelow;
    }

    /// <summary>A generated level: its planets (the hub first, the quick spoke last) and its file text.</summary>
    public sealed class Level
    {
        public int Seed;
        public float Difficulty;
        public int Attempt;
        public string Name = "";
        public float CheckRadius;
        public Vector2 Start;
        public List<Body> Planets = new();
        public string Json = "";
    }

    /// <summary>The level for this seed, difficulty (clamped to 0–1) and attempt.</summary>
    public static Level Generate(int seed, float difficulty, int attempt = 0)
    {
        float t = Math.Clamp(float.IsFinite(difficulty) ? difficulty : 0f, 0f, 1f);
        // Difficulty is kept to hundredths, so the file and its name say exactly what made it.
        t = MathF.Round(t * 100f) / 100f;
        var rng = new SeededRandom(((long)seed << 24) ^ ((long)attempt << 8) ^ (long)(t * 100f));
        var level = new Level { Seed = seed, Difficulty = t, Attempt = attempt };
        var names = Shuffled(Words.Length, rng);
        var colors = Shuffled(Colors.Length, rng);
        level.Name = Words[names[0]] + " " + Words[names[1]];

        // Along the lap the spokes grow in number, wake closer together and burn faster.
        int wanted = Math.Clamp((int)MathF.Round(2f + 2.2f * t + rng.Range(-0.45f, 0.45f)), 2, MaxSpokes);
        level.CheckRadius = Round2(2.0f - 0.45f * t + rng.Range(-0.04f, 0.04f));
        float spokeHeal = Round3(0.54f + 0.15f * t + rng.Range(-0.02f, 0.02f));
        float baseGap = 10.5f - 3f * t + rng.Range(-0.8f, 0.8f);
        // The portrait frame holds few layouts of five spokes that keep the hub nearest: without one, a spoke fewer.
        for (int spokes = wanted; ; spokes--)
        {
            level.Planets.Clear();
            AddBodies(level, spokes, t, spokeHeal, spokes == 2 ? baseGap + 3f : baseGap, names, colors, rng);
            if (Place(level, rng))
                break;
            if (spokes == 2)
                throw new InvalidOperationException("no layout of two spokes fits the frame");
        }
        level.Json = Write(level);
        return level;
    }

    private static void AddBodies(Level level, int spokes, float t, float spokeHeal, float gap, int[] names, int[] colors, SeededRandom rng)
    {
        var hub = new Body { Name = Words[names[2]], Radius = HubRadius, Color = Colors[colors[0]], StartFraction = 0.45f };
        level.Planets.Add(hub);
        float wake = 2f;
        for (int i = 0; i < spokes; i++)
        {
            level.Planets.Add(new Body
            {
                Name = Words[names[3 + i]],
                Radius = Round2(rng.Range(2.4f, 2.8f)),
                Color = Colors[colors[1 + i]],
                Max = 28f,
                HealSpeed = spokeHeal,
                StartFraction = 0.6f,
                WakeAt = Round2(wake),
                Curved = true,
            });
            wake += gap;
        }
        float lastSpoke = level.Planets[^1].WakeAt;

        // The hub takes the fire the spokes do not: fewer spokes, a tougher hub.
        float hubMax = spokes switch
        {
            2 => rng.Range(104f, 110f),
            3 => rng.Range(84f, 96f),
            _ => rng.Range(72f, 82f),
        };
        hub.Max = Round2(hubMax);
        hub.HealSpeed = Round3(hubMax / rng.Range(82f, 90f));
        hub.WakeAt = Round2(MathF.Max(lastSpoke + rng.Range(3.5f, 5.5f), rng.Range(23f, 26f)));

        // The hub's guard wakes when the hub is nearly down and shields it until shot down: small,
        // and slower to fill on harder levels, where a crossing takes longer.
        level.Planets.Add(new Body
        {
            Name = Words[names[3 + spokes]],
            Radius = Round2(rng.Range(2.4f, 2.6f)),
            Color = Colors[colors[1 + spokes]],
            Max = Round2(10f - 2f * t + rng.Range(-0.5f, 0.5f)),
            HealSpeed = Round3((0.857f - 0.05f * t) / 1.1f),
            StartFraction = 0.35f,
            Curved = true,
            Guards = hub.Name,
            WakeBelow = GuardWakeBelow,
        });
    }

    /// <summary>The level's file name, by seed and difficulty (its notes name the attempt too).</summary>
    public static string FileName(Level level) => string.Create(CultureInfo.InvariantCulture,
        $"orbit-{level.Seed}-d{(int)MathF.Round(level.Difficulty * 100f):000}.json");

    // Spokes sit on directions of the hub's orbit positions (every 15°), so the bridge ends need no snapping.
    private static bool Place(Level level, SeededRandom rng)
    {
        var planets = level.Planets;
        int n = planets.Count - 1;
        for (int tries = 0; ; tries++)
        {
            // Spread round the hub, so neighbours stay farther apart than the hub; the order of waking is shuffled.
            int offset = rng.Next(Segments);
            var order = Shuffled(n, rng);
            for (int i = 0; i < n; i++)
            {
                int index = offset + (int)MathF.Round(order[i] * Segments / (float)n) + rng.Next(3) - 1;
                float angle = ((index % Segments) + Segments) % Segments * (360f / Segments) * (MathF.PI / 180f);
                var u = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                // Nearer where the portrait frame is narrow.
                float r = planets[1 + i].Radius;
                float reach = MathF.Abs(u.X) < 0.01f ? MaxY - r : MathF.Min((MaxY - r) / MathF.Abs(u.Y), (MaxX - r) / MathF.Abs(u.X));
                reach = MathF.Min(reach, 11.5f) - 0.01f;
                float near = HubRadius + r + 1.9f;
                float d = Round2(rng.Range(MathF.Max(near, reach - 2f), MathF.Max(near, reach)));
                planets[1 + i].Position = new Vector2(Round2(u.X * d), Round2(u.Y * d));
            }
            if (Fits(planets))
                break;
            if (tries >= 300)
                return false;
        }
        var first = Vector2.Normalize(planets[1].Position);
        // On the hub's orbit at the first spoke's bridge: a start off the orbit could lie nearer a spoke and snap there.
        level.Start = new Vector2(Round3(first.X * HubRadius), Round3(first.Y * HubRadius));
        return true;
    }

    /// <summary>
    /// True when the layout keeps the campaign's rules: every spoke is nearer the hub than any other
    /// spoke (a ship whose planet is shot down parks on the hub), orbits stay apart, and all of it
    /// shows inside the frame.
    /// </summary>
    public static bool Fits(IReadOnlyList<Body> planets)
    {
        for (int i = 1; i < planets.Count; i++)
        {
            var a = planets[i];
            if (MathF.Abs(a.Position.X) + a.Radius > MaxX || MathF.Abs(a.Position.Y) + a.Radius > MaxY)
                return false;
            float toHub = a.Position.Length();
            if (toHub - a.Radius - HubRadius < 1.5f)
                return false;
            for (int j = 1; j < planets.Count; j++)
            {
                if (j == i)
                    continue;
                float apart = Vector2.Distance(a.Position, planets[j].Position);
                if (apart <= toHub || apart - a.Radius - planets[j].Radius < 1.5f)
                    return false;
            }
        }
        return true;
    }

    private static int[] Shuffled(int n, SeededRandom rng)
    {
        var order = new int[n];
        for (int i = 0; i < n; i++)
            order[i] = i;
        for (int i = n - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    private static float Round2(float x) => MathF.Round(x * 100f) / 100f;

    private static float Round3(float x) => MathF.Round(x * 1000f) / 1000f;

    // Zero is written without a sign: a rounded -0 would otherwise print as "-0.0".
    private static string N(float x) => (x == 0f ? 0f : x).ToString("0.0##", CultureInfo.InvariantCulture);

    private static string Write(Level level)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append(inv, $"  \"name\": \"{level.Name}\",\n");
        sb.Append(inv, $"  \"notes\": \"Generated from seed {level.Seed} at difficulty {N(level.Difficulty)} (attempt {level.Attempt}): a hub and {level.Planets.Count - 2} spokes, then the hub's guard.\",\n");
        sb.Append("  \"camera\": {\"size\": 16},\n");
        sb.Append(inv, $"  \"player\": {{\"position\": [{N(level.Start.X)}, {N(level.Start.Y)}], \"checkRadius\": {N(level.CheckRadius)}, \"movementSpeed\": 10}},\n");
        sb.Append("  \"bullets\": {\"poolSize\": 64, \"speed\": 12},\n");
        sb.Append("  \"planets\": [\n");
        for (int i = 0; i < level.Planets.Count; i++)
        {
            var p = level.Planets[i];
            sb.Append(inv, $"    {{\"name\": \"{p.Name}\", \"position\": [{N(p.Position.X)}, {N(p.Position.Y)}], \"color\": \"{p.Color}\", ");
            sb.Append(inv, $"\"orbit\": {{\"radius\": {N(p.Radius)}, \"segments\": {Segments}, \"lineThickness\": 0.08, \"color\": \"#9FD8FF66\"}}, ");
            sb.Append(inv, $"\"health\": {{\"max\": {N(p.Max)}, \"healSpeed\": {N(p.HealSpeed)}, \"startFraction\": {N(p.StartFraction)}, \"explosionScale\": 0.85, ");
            if (p.Curved)
                sb.Append("\"healCurve\": [[0, 0.4, 1.2, 1.2], [1, 1.6, 1.2, 1.2]], ");
            if (p.Guards.Length > 0)
                sb.Append(inv, $"\"guards\": \"{p.Guards}\", \"wakeBelow\": {N(p.WakeBelow)}}}, ");
            else
                sb.Append(inv, $"\"wakeAt\": {N(p.WakeAt)}}}, ");
            sb.Append("\"explosion\": {\"duration\": 2}}");
            sb.Append(i + 1 < level.Planets.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"bridges\": [\n");
        for (int i = 1; i < level.Planets.Count; i++)
        {
            var p = level.Planets[i];
            var u = Vector2.Normalize(p.Position);
            var a = u * HubRadius;
            var b = p.Position - u * p.Radius;
            sb.Append(inv, $"    {{\"ends\": [[{N(Round3(a.X))}, {N(Round3(a.Y))}], [{N(Round3(b.X))}, {N(Round3(b.Y))}]], \"color\": \"#8FE3FFCC\"}}");
            sb.Append(i + 1 < level.Planets.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
