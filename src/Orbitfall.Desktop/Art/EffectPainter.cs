using System.Numerics;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// Effects laid over ships and planets: the ice shell of a frozen planet and the boost flame.
/// Both fade to nothing well inside their canvas, so no edge of the quad ever shows.
/// </summary>
internal static class EffectPainter
{
    /// <summary>
    /// Where the planet's rim falls in the frost canvas: the game draws the shell this much larger
    /// than the planet (1 / 0.77 ≈ 1.3), so the frost reaches a little past the rim.
    /// </summary>
    public const float FrostPlanetRadius = 0.77f;

    // Sparkles on the ice, in canvas coordinates: mostly on the lit upper left, one on the far side.
    private static readonly (Vector2 At, float Size)[] Glints =
    {
        (new(-0.36f, -0.40f), 0.20f),
        (new(0.18f, -0.52f), 0.12f),
        (new(-0.56f, 0.10f), 0.11f),
        (new(0.42f, 0.30f), 0.14f),
        (new(-0.08f, 0.50f), 0.09f),
    };

    /// <summary>
    /// A frozen planet: a thin, translucent ice shell (clear in the middle, denser at the rim like a
    /// glass ball), facets with bright seams, a highlight and a few glints, and rime that creeps a
    /// little past the rim and feathers out to nothing.
    /// </summary>
    public static PixelCanvas Frost()
    {
        var c = new PixelCanvas(192, 192);
        float px = c.PixelSize;
        const float rim = FrostPlanetRadius;
        var light = Vector2.Normalize(new Vector2(-0.55f, -0.5f));
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                float r = p.Length();
                float angle = MathF.Atan2(p.Y, p.X);

                // Rime past the rim: feathery, longer in places, gone before the canvas edge.
                var around = new Vector3(MathF.Cos(angle) * 2.6f, MathF.Sin(angle) * 2.6f, 0.5f);
                float reach = rim + 0.06f + 0.09f * Noise.Fbm(around, 4, 61) + 0.06f * Noise.Fbm(around * 4f, 2, 63);
                float rime = Sdf.SmoothStep(reach, rim - 0.04f, r) * Sdf.SmoothStep(rim - 0.2f, rim, r);
                rime *= rime;
                c.Over(x, y, 0.86f, 0.95f, 1f, rime * 0.7f);

                if (r >= rim + px)
                    continue;
                float inside = Sdf.Coverage(r - rim, px * 1.5f);
                var q = p / rim;
                float z = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(q.LengthSquared(), 1f)));

                // The shell: clear where it is seen face-on, thick at the rim (Fresnel-like).
                float edge = (1f - z) * (1f - z);
                float frosted = Noise.Fbm(new Vector3(q.X * 5f, q.Y * 5f, z * 2f), 4, 67);
                float shell = 0.16f + 0.42f * edge + 0.12f * frosted;
                c.Over(x, y, 0.80f, 0.92f, 1f, shell * inside);

                // Facets: cells of a Voronoi pattern on the bulged ball, their seams bright.
                float seam = Seams(q * 1.4f / (0.35f + z), 5);
                float seamLine = Sdf.SmoothStep(0.06f, 0.0f, seam) * (0.25f + 0.75f * z);
                c.Over(x, y, 0.95f, 0.99f, 1f, seamLine * 0.55f * inside);

                // A soft highlight where the light meets the shell, as on the planet under it.
                float lit = MathF.Max(0f, Vector2.Dot(q, light));
                float highlight = MathF.Exp(-Vector2.DistanceSquared(q, light * 0.55f) / 0.06f) * 0.45f + lit * lit * 0.12f;
                c.Add(x, y, 1f, 1f, 1f, highlight * inside);
            }

        foreach (var (at, size) in Glints)
            Glint(c, at, size);
        return c;
    }

    // Distance from the seam between the nearest two cell centres (0 on the seam).
    private static float Seams(Vector2 p, uint seed)
    {
        var cell = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        float first = float.MaxValue, second = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int cx = (int)cell.X + i, cy = (int)cell.Y + j;
                var centre = new Vector2(cx + 0.15f + 0.7f * Noise.Hash01(cx, cy, 0, seed), cy + 0.15f + 0.7f * Noise.Hash01(cx, cy, 1, seed));
                float d = Vector2.Distance(p, centre);
                if (d < first)
                {
                    second = first;
                    first = d;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        return (second - first) * 0.5f;
    }

    // A four-pointed sparkle with a round core, drawn as added light.
    private static void Glint(PixelCanvas c, Vector2 at, float size)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var d = (new Vector2(c.U(x), c.V(y)) - at) / size;
                if (MathF.Abs(d.X) > 1f || MathF.Abs(d.Y) > 1f)
                    continue;
                float core = MathF.Exp(-d.LengthSquared() * 30f);
                float rays = MathF.Exp(-MathF.Abs(d.X) * 22f) * (1f - MathF.Abs(d.Y))
                           + MathF.Exp(-MathF.Abs(d.Y) * 22f) * (1f - MathF.Abs(d.X));
                c.Add(x, y, 1f, 1f, 1f, MathF.Min(1f, core + rays * 0.8f));
            }
    }

    /// <summary>
    /// The boost flame, its root at the right (+x, against the engine) and its tip at the left: a
    /// white-hot core inside a blue plasma, rounded at the root and tapering to a soft point.
    /// The game stretches it with the boost, so it is soft all round and zero at every border.
    /// </summary>
    public static PixelCanvas Flame()
    {
        var c = new PixelCanvas(128, 48);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // t from 0 at the root (right) to 1 at the tip (left); v across, -1..1.
                float t = 1f - (x + 0.5f) / c.Width;
                float v = (y + 0.5f - c.Height * 0.5f) / (c.Height * 0.5f);
                float width = 0.72f * MathF.Sqrt(MathF.Min(1f, t / 0.18f)) * MathF.Pow(1f - t, 0.6f) + 1e-4f;
                float across = v / width;
                // The root fades in too, under the hull, so no column of the border is lit.
                float root = Sdf.SmoothStep(0f, 0.1f, t);
                float plasma = MathF.Exp(-across * across * 2.4f) * Sdf.SmoothStep(1f, 0.5f, t);
                float core = MathF.Exp(-across * across * 6f) * MathF.Pow(1f - t, 1.2f);
                // Blue near the engine cooling to violet at the tip.
                c.Over(x, y, 0.30f + 0.25f * t, 0.62f - 0.2f * t, 1f, plasma * root);
                c.Over(x, y, 0.95f, 0.98f, 1f, core * root);
            }
        return c;
    }
}
