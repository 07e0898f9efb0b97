using System.Numerics;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// The power-up icons and the menu switches' icons (on, and struck through for off): white glyphs
/// on 96x96, like the interface icons, so each button tints its own. They are shown at 30 to 64
/// pixels, so strokes are thick and shapes few.
/// </summary>
internal static class IconPainter
{
    private const int Size = 96;

    // A dart with a notched tail, pointing +x.
    private static readonly Vector2[] Dart =
    {
        new(0.74f, 0f), new(-0.10f, -0.50f), new(0.08f, 0f), new(-0.10f, 0.50f),
    };

    // The classic bolt: down and left, a step right, down and left again.
    private static readonly Vector2[] Bolt =
    {
        new(0.26f, -0.88f), new(-0.46f, 0.10f), new(-0.04f, 0.10f),
        new(-0.24f, 0.88f), new(0.48f, -0.14f), new(0.06f, -0.14f),
    };

    // Two small ships facing each other, tips towards the middle.
    private static readonly Vector2[] ShipLeft =
    {
        new(-0.16f, 0f), new(-0.82f, -0.42f), new(-0.64f, 0f), new(-0.82f, 0.42f),
    };

    private static readonly Vector2[] ShipRight =
    {
        new(0.16f, 0f), new(0.82f, -0.42f), new(0.64f, 0f), new(0.82f, 0.42f),
    };

    /// <summary>A round-nosed bullet pointing up, a groove near its base, and a plus beside it.</summary>
    public static PixelCanvas Damage() => Glyph(static p =>
    {
        var centre = new Vector2(-0.28f, 0f);
        float body = Sdf.RoundedBox(p, centre + new Vector2(0f, 0.30f), new Vector2(0.23f, 0.46f), 0.05f);
        float nose = Sdf.Ellipse(p, centre + new Vector2(0f, -0.16f), new Vector2(0.23f, 0.62f));
        float bullet = MathF.Min(body, nose);
        bullet = MathF.Max(bullet, -(MathF.Abs(p.Y - 0.50f) - 0.045f));
        var plus = new Vector2(0.44f, -0.22f);
        float cross = MathF.Min(
            Sdf.RoundedBox(p, plus, new Vector2(0.34f, 0.11f), 0.05f),
            Sdf.RoundedBox(p, plus, new Vector2(0.11f, 0.34f), 0.05f));
        return MathF.Min(bullet, cross);
    });

    /// <summary>Two chevrons stacked upwards: faster.</summary>
    public static PixelCanvas FireRate() => Glyph(static p =>
    {
        float d = 1f;
        for (int i = 0; i < 2; i++)
        {
            float y = -0.34f + i * 0.56f;
            var tip = new Vector2(0f, y - 0.22f);
            d = MathF.Min(d, Sdf.Segment(p, new Vector2(-0.56f, y + 0.30f), tip, 0.13f));
            d = MathF.Min(d, Sdf.Segment(p, tip, new Vector2(0.56f, y + 0.30f), 0.13f));
        }
        return d;
    });

    /// <summary>A dart flying right, speed lines trailing behind it.</summary>
    public static PixelCanvas Boost() => Glyph(static p =>
    {
        float d = Sdf.Polygon(p, Dart) - 0.03f;
        d = MathF.Min(d, Sdf.Segment(p, new Vector2(-0.86f, 0f), new Vector2(-0.22f, 0f), 0.075f));
        d = MathF.Min(d, Sdf.Segment(p, new Vector2(-0.72f, -0.40f), new Vector2(-0.34f, -0.40f), 0.075f));
        d = MathF.Min(d, Sdf.Segment(p, new Vector2(-0.72f, 0.40f), new Vector2(-0.34f, 0.40f), 0.075f));
        return d;
    });

    /// <summary>Three short bullets flying right, staggered, each with a streak behind.</summary>
    public static PixelCanvas RapidFire() => Glyph(static p =>
    {
        float d = 1f;
        for (int i = -1; i <= 1; i++)
        {
            float y = i * 0.54f;
            float head = i == 0 ? 0.84f : 0.56f;
            // A flat-backed bullet with a round nose, then a gap, then a thin streak.
            float bullet = MathF.Min(
                Sdf.RoundedBox(p, new Vector2(head - 0.38f, y), new Vector2(0.22f, 0.16f), 0.03f),
                Sdf.Circle(p, new Vector2(head - 0.16f, y), 0.16f));
            d = MathF.Min(d, bullet);
            d = MathF.Min(d, Sdf.Segment(p, new Vector2(head - 1.22f, y), new Vector2(head - 0.74f, y), 0.05f));
        }
        return d;
    });

    /// <summary>A gun's muzzle, a beam with a soft halo, and sparks where it strikes; drawn along the diagonal.</summary>
    public static PixelCanvas Laser()
    {
        var c = new PixelCanvas(Size, Size);
        float px = c.PixelSize;
        var from = new Vector2(-0.72f, 0f);
        var hit = new Vector2(0.50f, 0f);
        float k = MathF.Sqrt(0.5f);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var s = new Vector2(c.U(x), c.V(y));
                // Along the beam from the lower left to the upper right; rotation keeps distances.
                var p = new Vector2((s.X - s.Y) * k, (s.X + s.Y) * k);
                // The halo is fainter than the core, so the beam reads bright even once tinted.
                float halo = Sdf.Segment(p, from, hit, 0.20f);
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(halo, px * 1.5f) * 0.4f);
                float d = Sdf.Segment(p, from, hit, 0.09f);
                d = MathF.Min(d, Sdf.RoundedBox(p, new Vector2(-0.88f, 0f), new Vector2(0.17f, 0.24f), 0.05f));
                d = MathF.Min(d, Sdf.Circle(p, hit, 0.16f));
                // Sparks fly every way but back along the beam.
                for (int i = -3; i <= 3; i++)
                {
                    float ang = i * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    d = MathF.Min(d, Sdf.Segment(p, hit + dir * 0.28f, hit + dir * (i == 0 ? 0.46f : 0.42f), 0.06f));
                }
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(d, px * 1.5f));
            }
        return c;
    }

    /// <summary>A zig-zag bolt.</summary>
    public static PixelCanvas Lightning() => Glyph(static p => Sdf.Polygon(p, Bolt) - 0.03f);

    /// <summary>Three arrows fanning out upwards from one point.</summary>
    public static PixelCanvas Volley() => Glyph(static p =>
    {
        var origin = new Vector2(0f, 0.72f);
        float d = Sdf.Circle(p, origin, 0.15f);
        Span<Vector2> head = stackalloc Vector2[3];
        for (int i = -1; i <= 1; i++)
        {
            float ang = i * 0.72f;
            var dir = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
            var side = new Vector2(-dir.Y, dir.X);
            float length = i == 0 ? 1.56f : 1.24f;
            var tip = origin + dir * length;
            var baseCentre = tip - dir * 0.36f;
            d = MathF.Min(d, Sdf.Segment(p, origin + dir * 0.28f, baseCentre, 0.075f));
            head[0] = tip;
            head[1] = baseCentre + side * 0.22f;
            head[2] = baseCentre - side * 0.22f;
            d = MathF.Min(d, Sdf.Polygon(p, head) - 0.02f);
        }
        return d;
    });

    /// <summary>A six-armed snowflake, each arm with one pair of branches.</summary>
    public static PixelCanvas Freeze() => Glyph(static p =>
    {
        float d = Sdf.Circle(p, Vector2.Zero, 0.16f);
        for (int i = 0; i < 6; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var side = new Vector2(-dir.Y, dir.X);
            d = MathF.Min(d, Sdf.Segment(p, Vector2.Zero, dir * 0.84f, 0.075f));
            var fork = dir * 0.46f;
            d = MathF.Min(d, Sdf.Segment(p, fork, fork + (dir + side) * 0.2f, 0.065f));
            d = MathF.Min(d, Sdf.Segment(p, fork, fork + (dir - side) * 0.2f, 0.065f));
        }
        return d;
    });

    /// <summary>Two small ships facing each other across a dashed line.</summary>
    public static PixelCanvas Mirror() => Glyph(static p =>
    {
        float d = MathF.Min(Sdf.Polygon(p, ShipLeft), Sdf.Polygon(p, ShipRight)) - 0.03f;
        for (int i = 0; i < 4; i++)
            d = MathF.Min(d, Sdf.RoundedBox(p, new Vector2(0f, -0.72f + i * 0.48f), new Vector2(0.05f, 0.13f), 0.05f));
        return d;
    });

    // A speaker facing +x.
    private static readonly Vector2[] Cone =
    {
        new(-0.34f, -0.22f), new(0.06f, -0.56f), new(0.06f, 0.56f), new(-0.34f, 0.22f),
    };

    /// <summary>The sound switch on: a speaker, its box and cone, and two sound arcs in front of it.</summary>
    public static PixelCanvas Sound() => Glyph(SpeakerDistance);

    /// <summary>The sound switch off: the same speaker, struck through.</summary>
    public static PixelCanvas SoundOff() => Glyph(static p => StruckThrough(p, SpeakerDistance(p)));

    /// <summary>The settings: a cog of eight rounded teeth with a hole through its middle.</summary>
    public static PixelCanvas Settings() => Glyph(static p =>
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // Teeth as a wave on the rim, squared off so they read as teeth rather than petals.
        float wave = MathF.Cos(angle * 8f);
        float rim = 0.56f + 0.17f * Math.Clamp(wave * 2.2f, -1f, 1f) * 0.5f + 0.085f;
        float body = r - rim;
        float hole = 0.22f - r;
        return MathF.Max(body, hole);
    });

    /// <summary>The haptics switch on: a phone with a home dot, buzzing (two short marks either side).</summary>
    public static PixelCanvas Haptics() => Glyph(PhoneDistance);

    /// <summary>The haptics switch off: the same phone, struck through.</summary>
    public static PixelCanvas HapticsOff() => Glyph(static p => StruckThrough(p, PhoneDistance(p)));

    private static float SpeakerDistance(Vector2 p)
    {
        float d = MathF.Min(Sdf.RoundedBox(p, new Vector2(-0.46f, 0f), new Vector2(0.16f, 0.22f), 0.05f), Sdf.Polygon(p, Cone) - 0.03f);
        // Arcs only where they face forward, within ±50° of +x.
        if (p.X > 0f && MathF.Abs(MathF.Atan2(p.Y, p.X - 0.02f)) < 0.87f)
        {
            float r = Vector2.Distance(p, new Vector2(0.02f, 0f));
            d = MathF.Min(d, MathF.Abs(r - 0.34f) - 0.065f);
            d = MathF.Min(d, MathF.Abs(r - 0.62f) - 0.065f);
        }
        return d;
    }

    private static float PhoneDistance(Vector2 p)
    {
        float outer = Sdf.RoundedBox(p, Vector2.Zero, new Vector2(0.30f, 0.58f), 0.12f);
        float frame = MathF.Abs(outer + 0.05f) - 0.06f;
        float d = MathF.Min(frame, Sdf.Circle(p, new Vector2(0f, 0.40f), 0.06f));
        for (int side = -1; side <= 1; side += 2)
        {
            d = MathF.Min(d, Sdf.Segment(p, new Vector2(side * 0.50f, -0.24f), new Vector2(side * 0.50f, 0.24f), 0.055f));
            d = MathF.Min(d, Sdf.Segment(p, new Vector2(side * 0.70f, -0.14f), new Vector2(side * 0.70f, 0.14f), 0.055f));
        }
        return d;
    }

    // A bar from the upper left to the lower right with a clear gap either side of it, so it reads
    // as a strike through the glyph even when the icon is small and dimmed.
    private static float StruckThrough(Vector2 p, float glyph)
    {
        float bar = Sdf.Segment(p, new Vector2(-0.74f, -0.74f), new Vector2(0.74f, 0.74f), 0.08f);
        return MathF.Min(MathF.Max(glyph, -(bar - 0.09f)), bar);
    }

    /// <summary>A white glyph from a signed distance, anti-aliased across a pixel and a half.</summary>
    private static PixelCanvas Glyph(Func<Vector2, float> distance)
    {
        var c = new PixelCanvas(Size, Size);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(distance(new Vector2(c.U(x), c.V(y))), px * 1.5f));
        return c;
    }
}
