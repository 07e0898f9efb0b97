/*
 * Draws sprite pictures in code: a name goes through Paint to a method that creates a canvas,
 * visits its pixels, turns a signed distance (negative inside a shape) into coverage and lays
 * colour on it. Layers are drawn back to front within a pixel, so the order of the Over and Add
 * calls decides what hides what. AppIconPainter calls Planet and Ship directly at its own sizes,
 * so edge widths there scale with the canvas's pixel size. The class holds no state between calls,
 * but SliceBorder and FaintBorder repeat measurements of the pictures and must change with them.
 */
using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// Paints every sprite the engine names, at start-up. Art that the game tints (planets, glows,
/// panels, buttons, bars, sparks) is painted in greys so the tint is its colour; the ship, the
/// rocket, the coin and the frost carry their own colours. Shapes face +x where they have a front.
/// </summary>
internal static class ArtPainter
{
    /// <summary>The picture for a sprite name, or null for a name this host does not know.</summary>
    public static PixelCanvas? Paint(string name) => name switch
    {
        SpriteNames.Circle => Circle(),
        SpriteNames.Planet => Planet(),
        SpriteNames.Ring => Ring(),
        SpriteNames.Ship => Ship(),
        SpriteNames.Rocket => Rocket(1),
        SpriteNames.Rocket2 => Rocket(2),
        SpriteNames.Rocket3 => Rocket(3),
        SpriteNames.Rocket4 => Rocket(4),
        SpriteNames.Bullet => Bullet(),
        SpriteNames.Glow => Glow(),
        SpriteNames.Spark => Spark(),
        SpriteNames.Star => Star(),
        SpriteNames.Panel => Panel(),
        SpriteNames.Button => Button(),
        SpriteNames.Bar => Bar(),
        SpriteNames.IconPause => IconPause(),
        SpriteNames.IconPlay => IconPlay(),
        SpriteNames.IconRetry => IconRetry(),
        SpriteNames.IconMenu => IconMenu(),
        SpriteNames.IconCoin => IconCoin(),
        SpriteNames.Frost => EffectPainter.Frost(),
        SpriteNames.Flame => EffectPainter.Flame(),
        SpriteNames.IconSound => IconPainter.Sound(),
        SpriteNames.IconHaptics => IconPainter.Haptics(),
        SpriteNames.IconSoundOff => IconPainter.SoundOff(),
        SpriteNames.IconHapticsOff => IconPainter.HapticsOff(),
        SpriteNames.IconDamage => IconPainter.Damage(),
        SpriteNames.IconFireRate => IconPainter.FireRate(),
        SpriteNames.IconBoost => IconPainter.Boost(),
        SpriteNames.IconRapidFire => IconPainter.RapidFire(),
        SpriteNames.IconLaser => IconPainter.Laser(),
        SpriteNames.IconLightning => IconPainter.Lightning(),
        SpriteNames.IconVolley => IconPainter.Volley(),
        SpriteNames.IconFreeze => IconPainter.Freeze(),
        SpriteNames.IconMirror => IconPainter.Mirror(),
        SpriteNames.FocusRing => FocusRing(),
        SpriteNames.IconSettings => IconPainter.Settings(),
        _ => null,
    };

    /// <summary>Border in texture pixels kept unscaled when the sprite is stretched; 0 for plain sprites.</summary>
    public static int SliceBorder(string name) => name switch
    {
        SpriteNames.Panel => 30,
        SpriteNames.Button => 26,
        SpriteNames.Bar => 15,
        SpriteNames.FocusRing => 32,
        _ => 0,
    };

    /// <summary>
    /// Pixels on each side of the picture that hold nothing a draw shows (under one level in 255):
    /// the sprite is drawn without them, which spares the rasteriser their blending. The glow is a
    /// quarter of every blended pixel in a busy level, and its faint tail reaches its border.
    /// </summary>
    public static int FaintBorder(string name) => name switch
    {
        SpriteNames.Glow => 6,
        _ => 0,
    };

    /// <summary>
    /// The radius stops one pixel short of 1, so the soft edge has room to fade before the
    /// picture's border cuts it.
    /// </summary>
    private static PixelCanvas Circle()
    {
        var c = new PixelCanvas(128, 128);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(Sdf.Circle(p, Vector2.Zero, 1f - px), px * 1.5f));
            }
        return c;
    }

    /// <summary>The shaded planet, in greys for the tint; <paramref name="size"/> pixels square (the application icon paints its own sizes).</summary>
    internal static PixelCanvas Planet(int size = 256)
    {
        // AppIconPainter asks for sizes as small as 9 pixels (0.56 of a 16-pixel icon, rounded),
        // so nothing below may assume the default of 256.
        var c = new PixelCanvas(size, size);
        float px = c.PixelSize;
        // Leaves a pixel and a half of room outside the disc for its soft edge at whatever size is
        // asked for.
        float radius = 1f - px * 1.5f;
        // The light stands at the upper left and in front of the picture, since -y is up and +z
        // points at the viewer.
        var light = Vector3.Normalize(new Vector3(-0.55f, -0.5f, 0.68f));
        // Halfway between the light and a viewer straight ahead; the highlight sits where the
        // surface faces this direction.
        var half = Vector3.Normalize(light + Vector3.UnitZ);
        // The light's direction flattened into the picture plane, which the rim light uses to find
        // the far side of the disc.
        var light2 = Vector2.Normalize(new Vector2(light.X, light.Y));
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // Scaled so that the disc's edge lies at length 1, which lets x and y serve
                // directly as parts of the ball's surface normal.
                var p = new Vector2(c.U(x), c.V(y)) / radius;
                float r2 = p.LengthSquared();
                // The distance is multiplied by the radius to bring it back to canvas units,
                // because the edge width px * 1.5 is measured in those.
                float cover = Sdf.Coverage((MathF.Sqrt(r2) - 1f) * radius, px * 1.5f);
                // Pixels outside the ball leave here, before the two noise sums, which would be
                // spent on nothing.
                if (cover <= 0f)
                    continue;
                // Pixels in the outer half of the soft edge have r2 above 1; the clamp gives them
                // z = 0, where the bare formula would take the root of a negative number and
                // spread NaN into the colour.
                float z = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(r2, 1f)));
                var n = new Vector3(p.X, p.Y, z);

                // Bands along the latitude, broken up by noise, as on a gas giant.
                float lat = p.Y;
                // Noise is sampled at the point on the ball and not at the flat pixel, so the
                // pattern crowds together towards the edge as it would on a real sphere.
                float turbulence = Noise.Fbm(n * 3.2f + new Vector3(7f, 3f, 1f), 4, 11);
                // Latitude runs over 18 radians from pole to pole, just under three light and dark
                // cycles; the turbulence shifts the phase so the bands waver. The result stays
                // within 0 to 1.
                float bands = 0.5f + 0.5f * MathF.Sin(lat * 9f + turbulence * 4.5f);
                // The bands alone move this factor between 0.82 and 0.94; the finer noise is
                // centred on 0.5 so that it brightens as well as darkens.
                float detail = 0.82f + 0.12f * bands + 0.10f * (Noise.Fbm(n * 9f, 3, 23) - 0.5f);

                float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
                // The factor is 1 in the middle, where z = 1, and falls to 0.45 at the very edge,
                // where z = 0.
                float limb = 1f - 0.55f * (1f - z); // limb darkening: the edge of a lit ball is dimmer
                // The 0.12 is light that reaches the side turned away from the sun, so the tint
                // still shows there.
                float shade = (0.12f + 0.88f * diffuse) * limb * detail;
                float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 40f) * 0.22f;

                // Rim light: a thin bright edge on the side away from the sun, as if lit from behind.
                float edge = MathF.Pow(1f - z, 3f);
                // The tiny offset keeps Normalize away from a zero vector, which would give NaN:
                // with an odd size a pixel's centre can fall on the middle of the disc. The value
                // is 1 directly opposite the light and 0 on the lit half.
                float back = MathF.Max(0f, -Vector2.Dot(Vector2.Normalize(p + new Vector2(1e-5f)), light2));
                // At the very edge the rim reaches 0.75 opposite the light and about 0.19 on the
                // lit side; cubing 1 - z has already made it vanish towards the middle.
                float rim = edge * (0.25f + 0.75f * back) * 0.75f;

                // The rim is weighted 0.80, 0.90 and 1.00 over the channels, so it is faintly blue
                // while the rest of the ball is pure grey.
                float r = shade + specular + rim * 0.80f;
                float g = shade + specular + rim * 0.90f;
                float b = shade + specular + rim * 1.00f;
                // The sum can pass 1: at the highlight, shade is about 0.83 on a bright band and
                // specular adds 0.22, some 1.05 in all, hence the caps.
                c.Over(x, y, MathF.Min(r, 1f), MathF.Min(g, 1f), MathF.Min(b, 1f), cover);
            }
        return c;
    }

    /// <summary>
    /// A white ring with a soft glow on both its inner and outer side, both taken from one distance
    /// to the ring's band.
    /// </summary>
    private static PixelCanvas Ring()
    {
        var c = new PixelCanvas(256, 256);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                // The band is centred on radius 0.88 and 0.035 wide to each side, so it covers
                // 0.845 to 0.915 and leaves space outside for the glow.
                float d = MathF.Abs(p.Length() - 0.88f) - 0.035f;
                float core = Sdf.Coverage(d, px * 1.5f);
                // The glow starts at 0.45 on the band's edge and is down to about 0.17 at a
                // distance of 0.05. Inside the band the distance is clamped to 0, so the glow
                // stays level there.
                float glow = MathF.Exp(-MathF.Max(d, 0f) * MathF.Max(d, 0f) / 0.0025f) * 0.45f;
                // The larger of the two is taken, not the sum, so the glow never thickens the
                // band's soft edge.
                c.Over(x, y, 1f, 1f, 1f, MathF.Max(core, glow));
            }
        return c;
    }

    /// <summary>
    /// FaintBorder trims 6 pixels from each side of this picture and relies on this falloff: the
    /// sixth pixel in has t = 5.5 / 64, about 0.086, and an alpha near 0.0026, below 1/255. A wider
    /// or stronger tail, or another canvas size, means working that number out again.
    /// </summary>
    private static PixelCanvas Glow()
    {
        var c = new PixelCanvas(128, 128);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float r = new Vector2(c.U(x), c.V(y)).Length();
                // Clamped because the corners lie beyond r = 1; squaring a negative t would make
                // them light up again.
                float t = MathF.Max(0f, 1f - r);
                // Gaussian-like core with a long, soft tail that reaches zero at the edge.
                float a = t * t * (0.35f + 0.65f * MathF.Exp(-r * r * 6f));
                c.Over(x, y, 1f, 1f, 1f, a);
            }
        return c;
    }

    /// <summary>
    /// A small four-pointed sparkle made by adding a bright core, a round halo and two crossed
    /// rays.
    /// </summary>
    private static PixelCanvas Spark()
    {
        var c = new PixelCanvas(32, 32);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                float r = p.Length();
                float core = MathF.Exp(-r * r * 7f);
                float halo = MathF.Max(0f, 1f - r) * MathF.Max(0f, 1f - r) * 0.6f;
                // The first product is a thin streak along the vertical axis, the second along the
                // horizontal one; both fade to nothing at the picture's border.
                float rays = MathF.Exp(-MathF.Abs(p.X) * 14f) * MathF.Max(0f, 1f - MathF.Abs(p.Y))
                           + MathF.Exp(-MathF.Abs(p.Y) * 14f) * MathF.Max(0f, 1f - MathF.Abs(p.X));
                // At the middle the parts add up to 1 + 0.6 + 0.7 = 2.3, so the alpha is capped at
                // 1.
                c.Over(x, y, 1f, 1f, 1f, MathF.Min(1f, core + halo + rays * 0.35f));
            }
        return c;
    }

    private static PixelCanvas Star()
    {
        var c = new PixelCanvas(64, 64);
        float px = c.PixelSize;
        // The outline alternates between five tips and five notches, 36 degrees apart.
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up, so the first tip points upwards.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? 0.86f : 0.38f;
            // The star reaches 0.86 above its centre but only about 0.70 below it, so it is moved
            // down by 0.06 to sit near the middle of the picture.
            points[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad + new Vector2(0f, 0.06f);
        }
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                // Adding 0.03 to the distance pulls the outline inwards by that much.
                float d = Sdf.Polygon(p, points) + 0.03f;
                // The glow is cut to a circle just inside the border; without that its tail would
                // end in the straight sides of the square picture.
                float glow = MathF.Exp(-MathF.Max(d, 0f) * 9f) * 0.35f * Sdf.Coverage(p.Length() - 0.98f, px * 2f);
                float body = Sdf.Coverage(d, px * 1.5f);
                // A shallow bevel: 0.86 at the outline, rising to full white from a depth of 0.25
                // inwards.
                float shade = 0.86f + 0.14f * Math.Clamp(-d * 4f, 0f, 1f);
                c.Over(x, y, 1f, 1f, 1f, glow);
                c.Over(x, y, shade, shade, shade, body);
            }
        return c;
    }

    /// <summary>The player's ship, facing +x, <paramref name="size"/> pixels square.</summary>
    internal static PixelCanvas Ship(int size = 128)
    {
        // The layers go flare, wings, hull, canopy, nozzle, each covering the joint of the one
        // before. Line widths are given in px, so the outlines stay about as thick in pixels when
        // the icon asks for a small ship.
        var c = new PixelCanvas(size, size);
        float px = c.PixelSize;
        ReadOnlySpan<Vector2> hull = stackalloc Vector2[]
        {
            new(0.92f, 0f), new(0.50f, -0.13f), new(0.05f, -0.20f), new(-0.50f, -0.16f),
            new(-0.62f, -0.09f), new(-0.62f, 0.09f), new(-0.50f, 0.16f), new(0.05f, 0.20f), new(0.50f, 0.13f),
        };
        ReadOnlySpan<Vector2> wingTop = stackalloc Vector2[]
        {
            new(0.22f, -0.14f), new(-0.38f, -0.78f), new(-0.58f, -0.80f), new(-0.46f, -0.14f),
        };
        ReadOnlySpan<Vector2> wingBottom = stackalloc Vector2[]
        {
            new(0.22f, 0.14f), new(-0.38f, 0.78f), new(-0.58f, 0.80f), new(-0.46f, 0.14f),
        };
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));

                // Engine flare behind the tail, under the hull.
                float fx = p.X + 0.62f;
                // The flare begins 0.05 ahead of the tail at x = -0.62, so the hull, drawn later,
                // overlaps its root and no gap can show.
                if (fx < 0.05f)
                {
                    float len = MathF.Max(0f, -fx);
                    float width = 0.10f * (1f - len / 0.4f);
                    // The width reaches zero 0.4 behind the tail; past that point the gaussian
                    // below would divide by zero or widen again.
                    if (width > 0f)
                    {
                        float f = MathF.Exp(-(p.Y * p.Y) / (width * width)) * (1f - len / 0.4f);
                        // The colour follows the strength: a pale yellow (1, 0.95, 0.45) on the
                        // axis, falling to orange (1, 0.55, 0.15) where the flare fades out.
                        c.Add(x, y, 1f, 0.55f + 0.4f * f, 0.15f + 0.3f * f * f, f);
                    }
                }

                // The smaller of two distances is the distance to both shapes together, so the
                // wings are drawn as one layer.
                float dWing = MathF.Min(Sdf.Polygon(p, wingTop), Sdf.Polygon(p, wingBottom));
                float wing = Sdf.Coverage(dWing, px * 1.4f);
                if (wing > 0f)
                {
                    float t = 0.45f + 0.25f * (1f - MathF.Abs(p.Y));
                    // A stripe across each wing from 0.50 to 0.60 out; it adds mostly red, a
                    // little green and no blue.
                    float stripe = MathF.Abs(MathF.Abs(p.Y) - 0.55f) < 0.05f ? 0.35f : 0f;
                    c.Over(x, y, t * 0.78f + stripe, t * 0.84f + stripe * 0.4f, t * 0.95f, wing);
                    // A dark line along the outline. It is multiplied by the wing's own coverage
                    // when drawn, so it does not spill past the edge.
                    float wingEdge = Sdf.Coverage(MathF.Abs(dWing) - px * 0.6f, px * 1.2f) * 0.6f;
                    c.Over(x, y, 0.15f, 0.18f, 0.25f, wingEdge * wing);
                }

                float dHull = Sdf.Polygon(p, hull);
                float body = Sdf.Coverage(dHull, px * 1.4f);
                if (body > 0f)
                {
                    // Lit from above: light on the -y side, a darker keel.
                    float lit = 0.55f + 0.4f * Math.Clamp(-p.Y * 3f + 0.3f, 0f, 1f);
                    // A darker seam across the hull at x = -0.18, 1.6 pixels wide at whatever size
                    // is painted.
                    float panel = MathF.Abs(p.X + 0.18f) < px * 0.8f ? 0.75f : 1f;
                    float v = lit * panel;
                    c.Over(x, y, v * 0.92f, v * 0.95f, v, body);
                    float outline = Sdf.Coverage(MathF.Abs(dHull) - px * 0.6f, px * 1.2f) * 0.7f;
                    c.Over(x, y, 0.12f, 0.14f, 0.2f, outline * body);
                }

                // Cockpit canopy with a glint.
                float dCockpit = Sdf.Ellipse(p, new Vector2(0.36f, -0.01f), new Vector2(0.20f, 0.075f));
                float cockpit = Sdf.Coverage(dCockpit, px * 1.3f);
                if (cockpit > 0f)
                {
                    // A vertical gradient over the glass, from about 0.95 at its top edge to about
                    // 0.05 at its bottom.
                    float g = Math.Clamp(0.5f - (p.Y + 0.01f) * 6f, 0f, 1f);
                    c.Over(x, y, 0.10f + 0.3f * g, 0.45f + 0.35f * g, 0.85f + 0.15f * g, cockpit);
                    float glint = MathF.Exp(-Vector2.DistanceSquared(p, new Vector2(0.42f, -0.035f)) / 0.0012f);
                    c.Add(x, y, 1f, 1f, 1f, glint * 0.8f * cockpit);
                }

                // Hot nozzle.
                float nozzle = Sdf.Coverage(Sdf.RoundedBox(p, new Vector2(-0.63f, 0f), new Vector2(0.03f, 0.08f), 0.02f), px * 1.2f);
                c.Over(x, y, 1f, 0.75f, 0.35f, nozzle);
            }
        return c;
    }

    /// <summary>
    /// An escort rocket of a level: a stout body, a nose cone and swept fins in the accent red, and
    /// one band round the body per level, so a merged rocket shows its rank at a glance.
    /// </summary>
    private static PixelCanvas Rocket(int level)
    {
        // Paint passes levels 1 to 4. The layers run flame, fins, body with its bands, nose,
        // window, so the later ones hide the inner edges of the earlier.
        var c = new PixelCanvas(128, 128);
        float px = c.PixelSize;
        ReadOnlySpan<Vector2> nose = stackalloc Vector2[] { new(0.90f, 0f), new(0.40f, -0.22f), new(0.40f, 0.22f) };
        ReadOnlySpan<Vector2> finTop = stackalloc Vector2[] { new(-0.16f, -0.18f), new(-0.50f, -0.54f), new(-0.68f, -0.54f), new(-0.62f, -0.18f) };
        ReadOnlySpan<Vector2> finBottom = stackalloc Vector2[] { new(-0.16f, 0.18f), new(-0.50f, 0.54f), new(-0.68f, 0.54f), new(-0.62f, 0.18f) };
        // Centre and half size put the body from x = -0.60 to 0.40, which is where the flame
        // starts and the nose cone's base lies; moving one means moving the others.
        var bodyCentre = new Vector2(-0.10f, 0f);
        var bodyHalf = new Vector2(0.50f, 0.22f);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));

                // Exhaust flame.
                float len = -(p.X + 0.60f);
                if (len > -0.05f && len < 0.36f)
                {
                    float t = Math.Clamp(len / 0.36f, 0f, 1f);
                    // The added 0.01 keeps the width above zero at the flame's tip, where t = 1,
                    // since the next line divides by its square.
                    float w = 0.13f * (1f - t) + 0.01f;
                    float f = MathF.Exp(-(p.Y * p.Y) / (w * w)) * (1f - t);
                    c.Add(x, y, 1f, 0.5f + 0.45f * (1f - t), 0.1f + 0.5f * (1f - t) * (1f - t), f);
                }

                // Taking 0.02 off the distance grows the fins by that much and rounds their
                // corners.
                float dFins = MathF.Min(Sdf.Polygon(p, finTop), Sdf.Polygon(p, finBottom)) - 0.02f;
                float fins = Sdf.Coverage(dFins, px * 1.4f);
                if (fins > 0f)
                {
                    float v = 0.7f + 0.3f * Math.Clamp(-p.Y * 2f, 0f, 1f);
                    c.Over(x, y, 0.86f * v, 0.17f * v, 0.14f * v, fins);
                }

                float dBody = Sdf.RoundedBox(p, bodyCentre, bodyHalf, 0.08f);
                float body = Sdf.Coverage(dBody, px * 1.4f);
                if (body > 0f)
                {
                    // A cylinder: bright along its top, dark at the bottom.
                    float cyl = 1f - MathF.Pow(Math.Clamp((p.Y + 0.07f) / 0.25f, -1f, 1f), 2f);
                    // The brightness is 1 at y = -0.07, a little above the axis, and drops to 0.5
                    // from y = 0.18 downwards.
                    float v = 0.5f + 0.5f * cyl;
                    c.Over(x, y, v, v * 0.97f, v * 0.93f, body);
                    // The rank: one band per level from the tail forward.
                    for (int i = 0; i < level; i++)
                    {
                        // Band centres lie at -0.46, -0.34, -0.22 and -0.10, each band 0.07 wide
                        // with gaps of 0.05. Level 4 thus ends near x = -0.065, clear of the
                        // window, whose left edge is at 0.13.
                        float band = Sdf.Coverage(MathF.Abs(p.X - (-0.46f + i * 0.12f)) - 0.035f, px * 1.3f);
                        // Multiplied by the body's shading, so the band seems to wrap round the
                        // cylinder, and by its coverage, so it ends at the outline.
                        c.Over(x, y, 0.86f * v, 0.17f * v, 0.14f * v, band * body);
                    }
                    float outline = Sdf.Coverage(MathF.Abs(dBody) - px * 0.6f, px * 1.2f) * 0.5f;
                    c.Over(x, y, 0.15f, 0.15f, 0.2f, outline * body);
                }

                float dNose = Sdf.Polygon(p, nose) - 0.01f;
                float noseCover = Sdf.Coverage(dNose, px * 1.4f);
                if (noseCover > 0f)
                {
                    float v = 0.62f + 0.38f * Math.Clamp(-p.Y * 4f + 0.4f, 0f, 1f);
                    c.Over(x, y, 0.88f * v, 0.18f * v, 0.15f * v, noseCover);
                }

                var port = new Vector2(0.22f, 0f);
                float window = Sdf.Coverage(Sdf.Circle(p, port, 0.09f), px * 1.3f);
                float rimW = Sdf.Coverage(MathF.Abs(Sdf.Circle(p, port, 0.09f)) - px * 1.2f, px * 1.2f);
                c.Over(x, y, 0.25f, 0.6f, 0.95f, window);
                c.Over(x, y, 0.3f, 0.3f, 0.35f, rimW);
                float glint = MathF.Exp(-Vector2.DistanceSquared(p, port + new Vector2(-0.03f, -0.035f)) / 0.0008f);
                c.Add(x, y, 1f, 1f, 1f, glint * 0.7f * window);
            }
        return c;
    }

    /// <summary>
    /// A streak that brightens from tail to head, with a narrow hot core inside a wider glow;
    /// white, so a tint can colour it.
    /// </summary>
    private static PixelCanvas Bullet()
    {
        var c = new PixelCanvas(128, 32);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // u from 0 (tail, left) to 1 (head, right); v across, -1..1.
                float u = (x + 0.5f) / c.Width;
                float v = (y + 0.5f - c.Height * 0.5f) / (c.Height * 0.5f);
                // The edges are given in falling order, so the step runs downwards: 1 up to u =
                // 0.86, then to 0 at the right border, which rounds off the front.
                float head = Sdf.SmoothStep(1f, 0.86f, u);
                float tail = MathF.Pow(u, 1.6f);
                // Widens from 0.22 at the tail to 0.57 near the head, in units of half the
                // picture's height.
                float width = 0.22f + 0.35f * Sdf.SmoothStep(0.2f, 0.9f, u);
                float glow = MathF.Exp(-(v * v) / (width * width)) * tail * head;
                // The factor 0.12 acts on the squared width, so the core is about 35 % as wide as
                // the glow; it fades in only from u = 0.35 on.
                float core = MathF.Exp(-(v * v) / (width * width * 0.12f)) * Sdf.SmoothStep(0.35f, 0.8f, u) * head;
                c.Over(x, y, 1f, 1f, 1f, MathF.Min(1f, glow * 0.75f + core));
            }
        return c;
    }

    /// <summary>
    /// The corner radius of 26 and the margin of 2 make 28 pixels, which fits inside the 30 that
    /// SliceBorder keeps unscaled. A larger radius needs a larger border, or the corners would be
    /// stretched.
    /// </summary>
    private static PixelCanvas Panel() => RoundedPanel(96, 96, 26f, top: 1f, bottom: 0.86f, border: 1f, borderWidth: 2.2f);

    /// <summary>
    /// Here radius and margin make 24 pixels, inside the slice border of 26.
    /// </summary>
    private static PixelCanvas Button() => RoundedPanel(96, 72, 22f, top: 1f, bottom: 0.78f, border: 0.62f, borderWidth: 1.8f, highlight: true);

    /// <summary>
    /// The slice border of 15 is half the height of 30, so the upper and lower borders meet and no
    /// rows are left between them.
    /// </summary>
    private static PixelCanvas Bar() => RoundedPanel(64, 30, 14f, top: 1f, bottom: 0.82f, border: 0.75f, borderWidth: 1.2f, highlight: true);

    /// <summary>
    /// The focus ring: a bright rounded band with a dark rim on both sides, so it reads on light
    /// buttons and dark backdrops alike; empty inside, so the button shows through.
    /// </summary>
    private static PixelCanvas FocusRing()
    {
        const int size = 96;
        var c = new PixelCanvas(size, size);
        var centre = new Vector2(size * 0.5f, size * 0.5f);
        // The margin of 4 and the corner radius of 28 add up to exactly the 32 that SliceBorder
        // gives for this sprite.
        var half = new Vector2(size * 0.5f - 4f, size * 0.5f - 4f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Sdf.RoundedBox(new Vector2(x + 0.5f, y + 0.5f), centre, half, 28f);
                // The band is 5 px wide just inside the outline, the rim 1.5 px beyond it each side.
                float band = Sdf.Coverage(MathF.Abs(d + 3.5f) - 2.5f, 1.2f);
                // The dark band is centred on the same line as the bright one but reaches 4 pixels
                // to each side of it, from half a pixel outside the outline to 7.5 inside.
                float rim = Sdf.Coverage(MathF.Abs(d + 3.5f) - 4f, 1.2f);
                if (rim <= 0f)
                    continue;
                // The dark band goes down at its full width first; the white then covers its
                // middle and leaves the rims showing.
                c.Over(x, y, 0f, 0f, 0f, rim * 0.55f);
                c.Over(x, y, 1f, 1f, 1f, band);
            }
        return c;
    }

    /// <summary>A rounded rectangle with soft edges, a vertical shade, a border, and a soft shadow-free margin of 2 pixels.</summary>
    private static PixelCanvas RoundedPanel(int w, int h, float radius, float top, float bottom, float border, float borderWidth, bool highlight = false)
    {
        var c = new PixelCanvas(w, h);
        var half = new Vector2(w * 0.5f - 2f, h * 0.5f - 2f);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Measured in pixels, unlike the shapes on the -1 to 1 scale, so radius, border
                // and edge widths here are pixel counts.
                float d = Sdf.RoundedBox(p, centre, half, radius);
                float cover = Sdf.Coverage(d, 1.6f);
                if (cover <= 0f)
                    continue;
                float t = (y + 0.5f) / h;
                float v = top + (bottom - top) * t;
                if (highlight)
                {
                    // A glossy band across the upper half.
                    float gloss = Sdf.SmoothStep(0.52f, 0.40f, t) * Sdf.SmoothStep(0.05f, 0.18f, t) * 0.10f;
                    // Capped because the gloss adds up to 0.10 to an already bright top: a button
                    // at t = 0.3 has 0.934, which would become 1.034.
                    v = MathF.Min(1f, v + gloss);
                }
                c.Over(x, y, v, v, v, cover);
                // The border lies wholly inside the outline, from d = 0 to d = -borderWidth, so a
                // thicker one does not make the panel larger.
                float edge = Sdf.Coverage(MathF.Abs(d + borderWidth * 0.5f) - borderWidth * 0.5f, 1.2f);
                c.Over(x, y, border, border, border, edge * cover * 0.9f);
            }
        return c;
    }

    private static PixelCanvas IconPause()
    {
        var c = new PixelCanvas(96, 96);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                // The smaller distance joins the two bars into one shape with a single soft edge.
                float d = MathF.Min(
                    Sdf.RoundedBox(p, new Vector2(-0.3f, 0f), new Vector2(0.16f, 0.62f), 0.08f),
                    Sdf.RoundedBox(p, new Vector2(0.3f, 0f), new Vector2(0.16f, 0.62f), 0.08f));
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(d, px * 1.5f));
            }
        return c;
    }

    private static PixelCanvas IconPlay()
    {
        var c = new PixelCanvas(96, 96);
        float px = c.PixelSize;
        // The corners average to about x = -0.05, so the triangle's weight sits near the middle
        // although it reaches further right than left.
        ReadOnlySpan<Vector2> tri = stackalloc Vector2[] { new(0.62f, 0f), new(-0.38f, -0.58f), new(-0.38f, 0.58f) };
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                // Shrunk then grown: a triangle with rounded corners.
                float d = Sdf.Polygon(p, tri) + 0.02f - 0.08f;
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(d + 0.06f, px * 1.5f));
            }
        return c;
    }

    private static PixelCanvas IconRetry()
    {
        var c = new PixelCanvas(96, 96);
        float px = c.PixelSize;
        // An arc from the arrow's tail round to its head, with a gap at the upper right.
        const float gapStart = -1.15f, gapEnd = -0.25f;
        // Angles grow clockwise on screen because y points down. The arc therefore runs from
        // gapEnd round the bottom and left to gapStart, where the arrowhead sits.
        float headAngle = gapStart;
        var headTip = new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle)) * 0.58f;
        // Points against the clockwise direction, back along the arc; the head's first corner
        // subtracts it and so lands ahead, in the gap.
        var tangent = new Vector2(MathF.Sin(headAngle), -MathF.Cos(headAngle));
        var normal = new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle));
        Span<Vector2> head = stackalloc Vector2[]
        {
            headTip - tangent * 0.28f,
            headTip + normal * 0.26f + tangent * 0.06f,
            headTip - normal * 0.26f + tangent * 0.06f,
        };
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                float ang = MathF.Atan2(p.Y, p.X);
                float ring = MathF.Abs(p.Length() - 0.58f) - 0.11f;
                // A plain comparison is enough because the gap does not cross the jump of Atan2
                // between pi and -pi; a gap moved to the left side would need more.
                bool inGap = ang > gapStart && ang < gapEnd;
                // In the gap the ring is replaced by 1, a distance far enough outside to paint
                // nothing.
                float arc = inGap ? 1f : ring;
                if (inGap)
                {
                    // Round cap at the tail end of the arc.
                    var tail = new Vector2(MathF.Cos(gapEnd), MathF.Sin(gapEnd)) * 0.58f;
                    arc = MathF.Min(arc, Vector2.Distance(p, tail) - 0.11f);
                }
                // The arrowhead is joined on here and covers the arc's other end, which is why
                // only the tail gets a round cap.
                float d = MathF.Min(arc, Sdf.Polygon(p, head));
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(d, px * 1.5f));
            }
        return c;
    }

    private static PixelCanvas IconMenu()
    {
        var c = new PixelCanvas(96, 96);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                // A starting distance well outside the bars, so the first one replaces it where it
                // matters.
                float d = 1f;
                for (int i = -1; i <= 1; i++)
                    d = MathF.Min(d, Sdf.RoundedBox(p, new Vector2(0f, i * 0.44f), new Vector2(0.66f, 0.11f), 0.11f));
                // The bars lie at y = -0.44, 0 and 0.44, and their corner radius equals their half
                // height, which makes the ends full half circles.
                c.Over(x, y, 1f, 1f, 1f, Sdf.Coverage(d, px * 1.5f));
            }
        return c;
    }

    private static PixelCanvas IconCoin()
    {
        var c = new PixelCanvas(96, 96);
        float px = c.PixelSize;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(c.U(x), c.V(y));
                float r = p.Length();
                float cover = Sdf.Coverage(r - (0.96f - px), px * 1.5f);
                if (cover <= 0f)
                    continue;
                // Face lit from the upper left; a darker rim; a raised inner ring.
                float lit = 0.78f + 0.22f * Math.Clamp(-(p.X + p.Y) * 0.7f, -1f, 1f);
                // Goes from 0 at radius 0.80 to 1 at 0.86, where the colour below is darkened by
                // 30 %.
                float rim = Sdf.SmoothStep(0.80f, 0.86f, r);
                float inner = MathF.Exp(-MathF.Pow((r - 0.64f) / 0.035f, 2f));
                // The ring at radius 0.64 is brightened on the upper left and darkened on the
                // lower right, which makes it look raised. The 0.001 keeps Sign from returning 0
                // on the diagonal between them, where the ring would break.
                float v = lit * (1f - 0.3f * rim) + inner * 0.18f * MathF.Sign(-(p.X + p.Y) + 0.001f);
                // One brightness is scaled by 1.0, 0.76 and 0.22 to give gold; the caps are needed
                // where the lit face and the inner ring add up to more than 1.
                c.Over(x, y, MathF.Min(1f, 1.0f * v), MathF.Min(1f, 0.76f * v), MathF.Min(1f, 0.22f * v), cover);
                // A notch mark in the middle.
                float mark = Sdf.Coverage(Sdf.RoundedBox(p, Vector2.Zero, new Vector2(0.12f, 0.36f), 0.1f), px * 1.5f);
                c.Over(x, y, 0.80f * lit, 0.55f * lit, 0.10f, mark * 0.85f);
                float glint = MathF.Exp(-Vector2.DistanceSquared(p, new Vector2(-0.38f, -0.42f)) / 0.012f);
                // Multiplied by the coin's coverage so the added light cannot show outside the
                // disc.
                c.Add(x, y, 1f, 1f, 0.9f, glint * 0.7f * cover);
            }
        return c;
    }
}
