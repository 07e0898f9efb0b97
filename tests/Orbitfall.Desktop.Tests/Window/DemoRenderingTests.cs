using System.Numerics;
using Orbitfall.Desktop.Demo;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>The demo scene in a real window at the view's own size: shapes, lines, particles and text are on screen where the scene puts them.</summary>
[Collection(WindowCollection.Name)]
public class DemoRenderingTests
{
    // A quarter of a second in: the burst is young and bright.
    private const int Frames = 30;

    private static PngImage? s_shot;

    private static PngImage Shot()
    {
        if (s_shot is null)
        {
            using var folder = new TempFolder();
            s_shot = Screenshots.Take(folder, Frames, 540, 960, "--demo");
        }
        return s_shot;
    }

    private static (int X, int Y) At(Vector3 world)
    {
        var p = DemoLayout.ToScreen(world);
        return ((int)p.X, (int)p.Y);
    }

    [WindowFact]
    public void Planets_AreShadedDiscsInTheirOwnColours()
    {
        var img = Shot();
        // Sampled a little toward the light (upper left), inside each disc.
        var (ox, oy) = At(DemoLayout.OrangePlanet);
        var orange = img.Average(ox - 12, oy - 12, 3);
        Assert.True(orange.R > 120 && orange.R > orange.G + 30 && orange.G > orange.B, $"orange planet reads {orange}");

        var (tx, ty) = At(DemoLayout.TealPlanet);
        var teal = img.Average(tx - 10, ty - 10, 3);
        Assert.True(teal.G > teal.R + 40 && teal.B > teal.R + 40, $"teal planet reads {teal}");

        var (vx, vy) = At(DemoLayout.VioletPlanet);
        var violet = img.Average(vx - 10, vy - 10, 3);
        Assert.True(violet.B > violet.G + 40 && violet.R > violet.G, $"violet planet reads {violet}");

        // Shaded, not flat: the lit side is clearly brighter than the far side.
        var lit = img.Average(ox - 25, oy - 25, 2);
        var dark = img.Average(ox + 25, oy + 25, 2);
        Assert.True(lit.R > dark.R + 40, $"lit side {lit}, dark side {dark}");

        // Round: just outside the disc's rim (diagonally) is background, not planet.
        int r = (int)(DemoLayout.OrangePlanetSize * 30);
        var corner = img.Average(ox + r, oy + r, 1);
        Assert.True(corner.R < 60, $"outside the disc reads {corner}");
    }

    [WindowFact]
    public void OrbitLines_RunRoundThePlanets()
    {
        var img = Shot();
        var (cx, cy) = At(DemoLayout.VioletPlanet);
        float radius = DemoLayout.VioletOrbitRadius * 60f;
        int onLine = 0;
        const int samples = 36;
        for (int i = 0; i < samples; i++)
        {
            float a = i * MathF.Tau / samples;
            int x = cx + (int)MathF.Round(MathF.Cos(a) * radius);
            int y = cy - (int)MathF.Round(MathF.Sin(a) * radius);
            var line = img.Brightest(x, y, 2);
            var inside = img.Brightest(cx + (int)(MathF.Cos(a) * (radius - 12)), cy - (int)(MathF.Sin(a) * (radius - 12)), 1);
            int lineSum = line.R + line.G + line.B, insideSum = inside.R + inside.G + inside.B;
            if (lineSum > 200 && lineSum > insideSum + 90 && Math.Abs(line.R - line.B) < 40)
                onLine++;
        }
        // A ship, a star or the panel may cover a few points of the ring.
        Assert.True(onLine >= samples * 3 / 4, $"only {onLine} of {samples} points of the orbit look like a light line");
    }

    [WindowFact]
    public void TheParticleBurst_IsFullOfHotSparks()
    {
        var img = Shot();
        var (bx, by) = At(DemoLayout.Burst);
        int sparks = img.Count(bx - 110, by - 110, bx + 110, by + 110, p => p.R > 180 && p.G > 90 && p.B < 110 && p.R > p.G);
        Assert.True(sparks > 150, $"{sparks} spark-coloured pixels around the burst");
        // Far from any spark (the lower right of the screen, between the teal planet and the panel), none.
        int elsewhere = img.Count(330, 640, 530, 740, p => p.R > 180 && p.G > 90 && p.B < 110 && p.R > p.G);
        Assert.True(elsewhere < 5, $"{elsewhere} spark-coloured pixels where there are no sparks");
    }

    [WindowFact]
    public void Text_IsDrawnAsGlyphs_InTheWorldAndOnTheButton()
    {
        var img = Shot();
        var (tx, ty) = At(DemoLayout.Title);
        static bool White((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        static bool Dark((int R, int G, int B) p) => p.R + p.G + p.B < 120;
        int white = img.Count(tx - 170, ty - 30, tx + 170, ty + 30, White);
        int dark = img.Count(tx - 170, ty - 30, tx + 170, ty + 30, Dark);
        Assert.True(white > 800, $"{white} white pixels in the title");
        Assert.True(dark > 4000, $"{dark} dark pixels between the title's letters");

        var c = DemoLayout.ButtonCentre;
        var s = DemoLayout.ButtonSize;
        int x0 = (int)(c.X - s.X / 2 + 20), x1 = (int)(c.X + s.X / 2 - 20), y0 = (int)(c.Y - s.Y / 2 + 10), y1 = (int)(c.Y + s.Y / 2 - 10);
        int label = img.Count(x0, y0, x1, y1, White);
        int blue = img.Count(x0, y0, x1, y1, p => p.B > 180 && p.B > p.R + 80);
        Assert.True(label > 150, $"{label} white label pixels on the button");
        Assert.True(blue > 3000, $"{blue} blue pixels of the button");
    }
}
