using Orbitfall.Desktop.Demo;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>At a window that is not 9:16 the view keeps its shape, centred between black bars.</summary>
[Collection(WindowCollection.Name)]
public class LetterboxWindowTests
{
    [WindowTheory]
    // window, expected view rectangle inside it
    [InlineData(800, 600, 231, 0, 338, 600)]
    [InlineData(540, 1000, 0, 20, 540, 960)]
    public void TheViewIsLetterboxed(int width, int height, int vx, int vy, int vw, int vh)
    {
        using var folder = new TempFolder();
        var img = Screenshots.Take(folder, 5, width, height, "--demo");

        static bool Black((int R, int G, int B) p) => p.R == 0 && p.G == 0 && p.B == 0;
        // Bars: every pixel outside the view is black.
        int barPixels = 0, blackBar = 0;
        for (int y = 0; y < height; y += 2)
            for (int x = 0; x < width; x += 2)
            {
                bool inView = x >= vx && x < vx + vw && y >= vy && y < vy + vh;
                if (inView)
                    continue;
                barPixels++;
                if (Black(img[x, y]))
                    blackBar++;
            }
        Assert.True(barPixels > 0);
        Assert.Equal(barPixels, blackBar);

        // The view: the backdrop is dark but never pure black, up to its very edges.
        int edgeSamples = 0, lit = 0;
        for (int y = vy + 1; y < vy + vh - 1; y += 7)
        {
            foreach (int x in new[] { vx + 1, vx + vw / 2, vx + vw - 2 })
            {
                edgeSamples++;
                if (!Black(img[x, y]))
                    lit++;
            }
        }
        Assert.Equal(edgeSamples, lit);

        // And the scene is scaled into it: the orange planet sits where the view maps it.
        var p = DemoLayout.ToScreen(DemoLayout.OrangePlanet);
        float scale = vw / 540f;
        int px = vx + (int)((p.X - 12) * scale), py = vy + (int)((p.Y - 12) * scale);
        var orange = img.Average(px, py, 2);
        Assert.True(orange.R > 120 && orange.R > orange.G + 30 && orange.G > orange.B, $"orange planet at ({px},{py}) reads {orange}");
    }
}
