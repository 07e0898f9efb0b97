using System.Numerics;
using GameCore.LevelFiles;
using GameCore.Progression;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Scenes;

/// <summary>
/// The ship's experience in a level: the scene's level user, the experience bar under the top bar
/// with its "Lvl" label on it, the pop at a level-up, and the sparkles that fly from hits to the bar.
/// </summary>
public static class ProgressionHud
{
    public const int SparkCount = 16;
    /// <summary>Centre of the bar, down from the top edge of the screen.</summary>
    public const float BarTop = 112f;
    /// <summary>The bar shares its row with the coin balance at the right, which ends left of the fold-out menu.</summary>
    public static readonly Vector2 BarSize = new(260f, 30f);
    public const float BarLeft = 36f;

    private const float FillInset = 4f;
    private const float LabelFontSize = 22f;
    // Sparkle sizes in screen pixels, so they look the same whatever a level's camera shows.
    private const float SparkPixels = 22f;
    private const float SparkGlowPixels = 54f;

    private static readonly Color4 TrackColor = Color4.FromRgb(0x24305A, 0.85f);
    private static readonly Color4 FillColor = Color4.FromRgb(0x2F8FE8);
    private static readonly Color4 SparkColor = Color4.FromRgb(0xBFF1FF);
    private static readonly Color4 SparkGlowColor = new(0.35f, 0.85f, 1f, 0.55f);

    public static void Build(World world, Transform root, LevelData level, GameAssets assets)
    {
        var levelUser = world.CreateObject("Level User").AddComponent<LevelUser>();
        levelUser.levelRequirements = assets.LevelRequirements;

        var track = UIBuild.Rect(world, root, "Xp Bar", UIBuild.TopLeft, new Vector2(BarLeft + BarSize.X * 0.5f, -BarTop), BarSize);
        UIBuild.Image(track.SceneObject, SpriteNames.Bar, TrackColor, blocksPointer: false);
        var fillRect = UIBuild.Fill(world, track.Transform, "Xp Fill");
        fillRect.Size = new Vector2(-2f * FillInset, -2f * FillInset);
        var fill = UIBuild.Image(fillRect.SceneObject, SpriteNames.Bar, FillColor, blocksPointer: false);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var labelRect = UIBuild.Fill(world, track.Transform, "Xp Level");
        var label = labelRect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = LabelFontSize;
        label.Color = UIBuild.Ink;
        GameCore.Settings.ScaledText.On(label);

        var bar = track.SceneObject.AddComponent<XpBarController>();
        bar.fillImage = fill;
        bar.textMesh = label;
        bar.levelRequirements = assets.LevelRequirements;
        track.SceneObject.AddComponent<LevelUpPop>().target = track.Transform;

        var pool = world.CreateObject("Xp Fx Pool").AddComponent<XpFxPool>();
        pool.objectTemplate = BuildSpark(world, level);
        pool.initialCount = SparkCount;
        pool.xpBar = track;
    }

    private static XpFx BuildSpark(World world, LevelData level)
    {
        float unitsPerPixel = 2f * PlayArea.CameraSize(level) / Canvas.ScreenSize.Y;
        var obj = world.CreateTemplate("Xp Fx");
        var fx = obj.AddComponent<XpFx>();
        var glow = world.CreateObject("Glow", obj.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Get(SpriteNames.Glow);
        glow.Color = SparkGlowColor;
        glow.Size = new Vector2(SparkGlowPixels * unitsPerPixel);
        glow.SortingOrder = 20;
        var spark = world.CreateObject("Spark", obj.Transform).AddComponent<SpriteRenderer>();
        spark.Sprite = Sprite.Get(SpriteNames.Spark);
        spark.Color = SparkColor;
        spark.Size = new Vector2(SparkPixels * unitsPerPixel);
        spark.SortingOrder = 21;
        return fx;
    }
}
