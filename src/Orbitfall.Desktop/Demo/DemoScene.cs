using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Demo;

/// <summary>
/// The renderer's showcase, built from engine objects only: three shaded planets with orbit lines,
/// a ship and a rocket circling, a repeating particle burst, world-space text, and an interface
/// with a panel, icons, a filling bar and a button that counts its clicks.
/// </summary>
public static class DemoScene
{
    public const string Path = "demo";

    public static Scene Load(World world, Action<string>? uiLog) =>
        world.Scenes.LoadImmediate(Path, (w, _) => Build(w, uiLog));

    private static void Build(World world, Action<string>? uiLog)
    {
        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = DemoLayout.CameraSize;

        Planet(world, "Orange planet", DemoLayout.OrangePlanet, DemoLayout.OrangePlanetSize, new Color4(0.98f, 0.56f, 0.24f), DemoLayout.OrangeOrbitRadius, ring: false);
        Planet(world, "Teal planet", DemoLayout.TealPlanet, DemoLayout.TealPlanetSize, new Color4(0.28f, 0.82f, 0.86f), DemoLayout.TealOrbitRadius, ring: true);
        Planet(world, "Violet planet", DemoLayout.VioletPlanet, DemoLayout.VioletPlanetSize, new Color4(0.62f, 0.46f, 0.98f), DemoLayout.VioletOrbitRadius, ring: false);

        // A bridge between two orbits: width and colour change from end to end.
        var bridge = world.CreateObject("Bridge").AddComponent<LineRenderer>();
        bridge.SetPositions(stackalloc Vector3[]
        {
            DemoLayout.OrangePlanet + new Vector3(DemoLayout.OrangeOrbitRadius * 0.72f, -DemoLayout.OrangeOrbitRadius * 0.69f, 0f),
            DemoLayout.TealPlanet + new Vector3(-DemoLayout.TealOrbitRadius * 0.5f, DemoLayout.TealOrbitRadius * 0.87f, 0f),
        });
        bridge.StartWidth = 0.05f;
        bridge.EndWidth = 0.2f;
        bridge.StartColor = new Color4(0.45f, 0.85f, 1f, 0.9f);
        bridge.EndColor = new Color4(1f, 0.4f, 0.85f, 0.9f);
        bridge.SortingOrder = 1;

        Orbiter(world, "Ship", SpriteNames.Ship, new Vector2(0.95f, 0.95f), DemoLayout.OrangePlanet, DemoLayout.OrangeOrbitRadius, 0.9f, 0.4f);
        Orbiter(world, "Rocket", SpriteNames.Rocket, new Vector2(0.8f, 0.8f), DemoLayout.VioletPlanet, DemoLayout.VioletOrbitRadius, -0.7f, 2.2f);

        var burstObject = world.CreateObject("Burst");
        burstObject.Transform.Position = DemoLayout.Burst;
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.Duration = DemoLayout.BurstPeriod;
        burst.Looping = true;
        burst.EmissionRate = 6f;
        burst.Bursts = new[] { new ParticleBurst(0f, 48) };
        burst.StartLifetime = (0.9f, 1.3f);
        burst.StartSpeed = (0.8f, 2.4f);
        burst.StartSize = (0.4f, 0.7f);
        burst.StartColor = new Color4(1f, 0.86f, 0.32f, 1f);
        burst.EndColor = new Color4(1f, 0.3f, 0.1f, 0f);
        burst.SizeOverLifetime = 0.4f;
        burst.Gravity = new Vector3(0f, -1.6f, 0f);
        burst.ShapeRadius = 0.15f;
        burst.MaxParticles = 200;
        burst.SortingOrder = 5;
        var burstGlow = world.CreateObject("Burst glow");
        burstGlow.Transform.Position = DemoLayout.Burst;
        var glow = burstGlow.AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Get(SpriteNames.Glow);
        glow.Color = new Color4(1f, 0.7f, 0.3f, 0.35f);
        glow.Size = new Vector2(1.6f, 1.6f);

        var title = world.CreateObject("Title").AddComponent<WorldText>();
        title.Transform.Position = DemoLayout.Title;
        title.Text = "ORBITFALL";
        title.FontSize = 0.9f;
        title.Color = new Color4(0.95f, 0.97f, 1f, 1f);

        BuildInterface(world, uiLog);
    }

    private static void Planet(World world, string name, Vector3 centre, float size, Color4 colour, float orbitRadius, bool ring)
    {
        var halo = world.CreateObject(name + " glow");
        halo.Transform.Position = centre;
        var haloSprite = halo.AddComponent<SpriteRenderer>();
        haloSprite.Sprite = Sprite.Get(SpriteNames.Glow);
        haloSprite.Color = colour.WithAlpha(0.38f);
        haloSprite.Size = new Vector2(size * 1.5f, size * 1.5f);
        haloSprite.SortingOrder = -1;

        var planet = world.CreateObject(name);
        planet.Transform.Position = centre;
        var sprite = planet.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Get(SpriteNames.Planet);
        sprite.Color = colour;
        sprite.Size = new Vector2(size, size);

        if (ring)
        {
            // Seen nearly edge-on, tilted a little.
            var r = world.CreateObject(name + " ring");
            r.Transform.Position = centre;
            r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            var ringSprite = r.AddComponent<SpriteRenderer>();
            ringSprite.Sprite = Sprite.Get(SpriteNames.Ring);
            ringSprite.Color = new Color4(0.9f, 0.85f, 0.7f, 0.75f);
            ringSprite.Size = new Vector2(size * 1.75f, size * 0.5f);
            ringSprite.SortingOrder = 1;
        }

        var orbit = world.CreateObject(name + " orbit").AddComponent<LineRenderer>();
        const int segments = 48;
        Span<Vector3> points = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points[i] = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * orbitRadius;
        }
        orbit.SetPositions(points);
        orbit.Loop = true;
        orbit.StartWidth = orbit.EndWidth = DemoLayout.OrbitLineWidth;
        orbit.StartColor = orbit.EndColor = new Color4(1f, 1f, 1f, 0.4f);
    }

    private static void Orbiter(World world, string name, string spriteName, Vector2 size, Vector3 centre, float radius, float speed, float startAngle)
    {
        var obj = world.CreateObject(name);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Get(spriteName);
        sprite.Size = size;
        sprite.SortingOrder = 3;
        var orbiter = obj.AddComponent<DemoOrbiter>();
        orbiter.Centre = centre;
        orbiter.Radius = radius;
        orbiter.AngularSpeed = speed;
        orbiter.Angle = startAngle;
    }

    private static void BuildInterface(World world, Action<string>? uiLog)
    {
        var canvasObject = world.CreateObject("Interface");
        canvasObject.AddComponent<Canvas>();

        // Top bar: icons and a bar that fills.
        string[] icons = { SpriteNames.IconPause, SpriteNames.IconPlay, SpriteNames.IconRetry, SpriteNames.IconMenu };
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Element(world, canvasObject, icons[i], new Vector2(0f, 1f), new Vector2(38f + i * 52f, -130f), new Vector2(40f, 40f));
            var image = icon.AddComponent<Image>();
            image.Sprite = Sprite.Get(icons[i]);
            image.Color = new Color4(0.85f, 0.9f, 1f, 0.9f);
        }
        var coin = Element(world, canvasObject, "Coin", new Vector2(1f, 1f), new Vector2(-150f, -130f), new Vector2(40f, 40f));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = Sprite.Get(SpriteNames.IconCoin);
        var coinText = Element(world, canvasObject, "Coins", new Vector2(1f, 1f), new Vector2(-80f, -130f), new Vector2(90f, 40f));
        var coinLabel = coinText.AddComponent<TextLabel>();
        coinLabel.Text = "1250";
        coinLabel.FontSize = 28f;
        coinLabel.Alignment = TextAlignment.Left;
        coinLabel.Color = new Color4(1f, 0.86f, 0.4f, 1f);

        var track = Element(world, canvasObject, "Bar track", new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(440f, 22f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Sprite.Get(SpriteNames.Bar);
        trackImage.Color = new Color4(0.2f, 0.24f, 0.38f, 0.9f);
        var fill = Element(world, canvasObject, "Bar fill", new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(440f, 22f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Sprite.Get(SpriteNames.Bar);
        fillImage.Color = new Color4(0.4f, 0.95f, 0.55f, 1f);
        fill.AddComponent<DemoFillCycle>().Target = fillImage;

        // Bottom panel with the button.
        var panel = Element(world, canvasObject, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(480f, 150f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = Sprite.Get(SpriteNames.Panel);
        panelImage.Color = new Color4(0.16f, 0.2f, 0.36f, 0.88f);
        panelImage.RaycastTarget = false;

        var centre = DemoLayout.ButtonCentre;
        var buttonObject = Element(world, canvasObject, DemoLayout.ButtonName, new Vector2(0.5f, 0f),
            new Vector2(0f, Canvas.ScreenSize.Y - centre.Y), DemoLayout.ButtonSize);
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Sprite = Sprite.Get(SpriteNames.Button);
        var baseColour = new Color4(0.26f, 0.56f, 1f, 1f);
        buttonImage.Color = baseColour;
        var button = buttonObject.AddComponent<Button>();

        var labelObject = world.CreateObject("Label", buttonObject.Transform);
        var labelRect = labelObject.AddComponent<UIRect>();
        labelRect.Stretch();
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = "Clicks: 0";
        label.FontSize = 34f;
        label.Color = Color4.White;

        var sound = buttonObject.AddComponent<SoundSource>();
        sound.Clip = ClickClip();
        sound.Volume = 0.6f;

        var flash = buttonObject.AddComponent<DemoButtonFlash>();
        flash.Target = buttonImage;
        flash.Label = label;
        flash.Sound = sound;
        flash.BaseColor = baseColour;
        flash.UiLog = uiLog;
        button.OnClick += flash.OnClicked;

        // A button that cannot be pressed, to show the disabled look.
        var locked = Element(world, canvasObject, "Locked button", new Vector2(0f, 0f), new Vector2(420f, 255f), new Vector2(150f, 52f));
        var lockedImage = locked.AddComponent<Image>();
        lockedImage.Sprite = Sprite.Get(SpriteNames.Button);
        lockedImage.Color = new Color4(0.95f, 0.45f, 0.3f, 1f);
        locked.AddComponent<Button>().Interactable = false;
        var lockedLabel = world.CreateObject("Label", locked.Transform);
        lockedLabel.AddComponent<UIRect>().Stretch();
        var lockedText = lockedLabel.AddComponent<TextLabel>();
        lockedText.Text = "Locked";
        lockedText.FontSize = 24f;
        lockedText.Color = new Color4(1f, 1f, 1f, 0.7f);

        // A radial fill, as a cooldown ring would use.
        var ring = Element(world, canvasObject, "Cooldown", new Vector2(1f, 1f), new Vector2(-200f, -130f), new Vector2(40f, 40f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Sprite.Get(SpriteNames.Circle);
        ringImage.Color = new Color4(0.5f, 0.8f, 1f, 0.85f);
        ringImage.FillMethod = ImageFillMethod.Radial;
        var cycle = ring.AddComponent<DemoFillCycle>();
        cycle.Target = ringImage;
        cycle.Period = 2f;
    }

    /// <summary>A short two-tone blip, made by code.</summary>
    private static AudioClip ClickClip()
    {
        const int rate = 22050;
        var samples = new float[rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Exp(-t * 40f);
            float tone = MathF.Sin(MathF.Tau * 880f * t) * 0.6f + MathF.Sin(MathF.Tau * 1320f * t) * 0.3f;
            samples[i] = tone * envelope;
        }
        return new AudioClip("click", rate, samples);
    }

    private static SceneObject Element(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.Size = size;
        return obj;
    }
}
