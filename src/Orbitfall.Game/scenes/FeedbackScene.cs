using System.Numerics;
using System.Runtime.CompilerServices;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.FloatingText;

namespace GameCore.Scenes;

/// <summary>
/// The level's feedback objects: the haptic controller, the sound and haptics switches of the
/// fold-out menu, the pool of floating damage numbers, and the sounds of the game's events.
/// </summary>
public static class FeedbackScene
{
    public const int DamageTextPoolSize = 32;
    public const int DamageTextOrder = 50;
    public const float DamageTextSize = 1.05f;

    // Warm, readable over every planet colour.
    private static readonly Color4[] DamageColors =
    {
        Color4.FromRgb(0xFFFFFF),
        Color4.FromRgb(0xFFE3A0),
        Color4.FromRgb(0xFFC46B),
    };

    // The label template lives outside every scene, one per world.
    private static readonly ConditionalWeakTable<World, FloatingCanvas> LabelTemplates = new();

    /// <summary>The switch every sound goes through, with the shot sound.</summary>
    public static void BuildSoundController(World world, GameAssets assets) =>
        world.CreateObject("Sound Controller").AddComponent<SoundController>().shootSound = assets.ShootSound;

    /// <summary>The haptic controller, and the floating damage numbers on the hit channel.</summary>
    public static void Build(World world, GameAssets assets)
    {
        world.CreateObject("Haptic Controller").AddComponent<HapticController>();

        var obj = world.CreateObject("Floating Text");
        obj.AddComponent<TextPool>();
        var manager = obj.AddComponent<FloatingTextManager>();
        manager.textTemplate = LabelTemplates.GetValue(world, BuildLabelTemplate);
        manager.amountToPool = DamageTextPoolSize;
        manager.fadeInDuration = 0.08f;
        manager.floatDelay = 0.15f;
        manager.floatDuration = 0.6f;
        manager.floatAmount = 2.2f;
        manager.floatEase = Ease.OutCubic;
        manager.colors = DamageColors;
        // The renderer draws world text upright, so a roll would not show.
        manager.randomRotation = false;
        manager.rotationRange = new Vector2(-15f, 15f);
        obj.AddComponent<DamageFloatingText>().onShotEvent = assets.OnShotEvent;
    }

    /// <summary>The sounds of the game's events; made after everything else, so it hears each event last.</summary>
    public static void BuildSounds(World world, GameAssets assets)
    {
        var sounds = world.CreateObject("Sound Events").AddComponent<SoundEvents>();
        sounds.sounds = assets.Sounds;
        sounds.onShotEvent = assets.OnShotEvent;
    }

    /// <summary>The sound and haptics switches as fold-out menu items, hidden until the menu opens.</summary>
    public static (UIRect sound, UIRect haptics) BuildSwitches(World world, Transform menu, Vector2 size)
    {
        var sound = UIBuild.Rect(world, menu, "Sound", UIBuild.Centre, Vector2.Zero, size);
        Switch<SoundControlButton>(sound, SpriteNames.IconSound, SpriteNames.IconSoundOff);
        sound.SceneObject.SetActive(false);

        var haptics = UIBuild.Rect(world, menu, "Haptics", UIBuild.Centre, Vector2.Zero, size);
        Switch<HapticControlButton>(haptics, SpriteNames.IconHaptics, SpriteNames.IconHapticsOff);
        haptics.SceneObject.SetActive(false);
        return (sound, haptics);
    }

    private static void Switch<T>(UIRect slot, string on, string off) where T : ControllerButton, new()
    {
        var button = UIBuild.IconButton(slot, on).SceneObject.AddComponent<T>();
        button.onSprite = Sprite.Get(on);
        button.offSprite = Sprite.Get(off);
    }

    private static FloatingCanvas BuildLabelTemplate(World world)
    {
        var obj = world.CreateTemplate("Damage Text");
        var text = obj.AddComponent<WorldText>();
        text.FontSize = DamageTextSize;
        text.SortingOrder = DamageTextOrder;
        var label = obj.AddComponent<FloatingCanvas>();
        label.text = text;
        return label;
    }
}
