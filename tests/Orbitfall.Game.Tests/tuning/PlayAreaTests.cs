using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Tuning;
using Orbitfall.Engine;
using Xunit;

namespace Orbitfall.Game.Tests.Scenes;

public sealed class PlayAreaTests
{
    public static IEnumerable<object[]> LevelFiles() =>
        Directory.GetFiles(ContentPaths.Levels, "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    // The bars above and the shop below must never cover a planet or the path the ship flies.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_orbit_of_every_level_is_shown_inside_the_play_area(string file)
    {
        var g = new GameTestWorld();
        g.Load(LevelFileReader.Read(Path.Combine(ContentPaths.Levels, file)));
        g.Step();
        Assert.Empty(OrbitsOutsideTheBand(g, file));
    }

    /// <summary>A line for every orbit of the world's level that leaves the play band or the screen.</summary>
    internal static List<string> OrbitsOutsideTheBand(GameTestWorld g, string file)
    {
        var camera = g.Find<Camera>();
        var outside = new List<string>();
        foreach (var planet in g.FindAll<Planet>())
        {
            var centre = planet.Transform.Position;
            float r = planet.Orbit.Radius;
            var top = camera.WorldToScreen(centre + new Vector3(0f, r, 0f));
            var bottom = camera.WorldToScreen(centre - new Vector3(0f, r, 0f));
            var left = camera.WorldToScreen(centre - new Vector3(r, 0f, 0f));
            var right = camera.WorldToScreen(centre + new Vector3(r, 0f, 0f));
            if (top.Y < PlayArea.Top || bottom.Y > PlayArea.Bottom)
                outside.Add($"{file}: {planet.Name}'s orbit spans y {top.Y:0}..{bottom.Y:0}, outside {PlayArea.Top}..{PlayArea.Bottom}");
            if (left.X < 0f || right.X > Canvas.ScreenSize.X)
                outside.Add($"{file}: {planet.Name}'s orbit spans x {left.X:0}..{right.X:0}, off the screen");
        }
        return outside;
    }

    [Fact]
    public void The_level_frame_is_centred_in_the_band_at_its_scale()
    {
        var level = new LevelData { CameraSize = 16f, CameraPosition = new Vector2(2f, -3f) };
        var g = new GameTestWorld();
        var cam = g.World.CreateObject("Camera");
        cam.Transform.Position = PlayArea.CameraPosition(level);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = PlayArea.CameraSize(level);

        // The frame's centre lands in the band's middle, and its top and bottom edges on the band's edges.
        var centre = camera.WorldToScreen(new Vector3(2f, -3f, 0f));
        Assert.Equal((PlayArea.Top + PlayArea.Bottom) / 2f, centre.Y, 2);
        Assert.Equal(Canvas.ScreenSize.X / 2f, centre.X, 2);
        Assert.Equal(PlayArea.Top, camera.WorldToScreen(new Vector3(2f, 13f, 0f)).Y, 2);
        Assert.Equal(PlayArea.Bottom, camera.WorldToScreen(new Vector3(2f, -19f, 0f)).Y, 2);
    }
}
