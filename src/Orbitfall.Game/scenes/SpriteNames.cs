using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>Names of the sprites the host draws; pass them to <see cref="Sprite.Get"/>.</summary>
public static class SpriteNames
{
    public const string Circle = "Circle";
    public const string Planet = "Planet";
    public const string Ring = "Ring";
    public const string Ship = "Ship";
    /// <summary>The escort rocket of level 1; each higher level has a picture of its own.</summary>
    public const string Rocket = "Rocket";
    public const string Rocket2 = "Rocket2";
    public const string Rocket3 = "Rocket3";
    public const string Rocket4 = "Rocket4";
    public const string Bullet = "Bullet";
    public const string Glow = "Glow";
    /// <summary>The particles' own, unless a system is given another.</summary>
    public const string Spark = ParticleSystem.DefaultSpriteName;
    public const string Star = "Star";
    public const string Panel = "Panel";
    public const string Button = "Button";
    public const string Bar = "Bar";
    public const string IconPause = "IconPause";
    public const string IconPlay = "IconPlay";
    public const string IconRetry = "IconRetry";
    public const string IconMenu = "IconMenu";
    public const string IconCoin = "IconCoin";
    public const string IconSound = "IconSound";
    public const string IconHaptics = "IconHaptics";
    public const string IconSoundOff = "IconSoundOff";
    public const string IconHapticsOff = "IconHapticsOff";
    public const string Frost = "Frost";
    public const string Flame = "Flame";
    public const string IconDamage = "IconDamage";
    public const string IconFireRate = "IconFireRate";
    public const string IconBoost = "IconBoost";
    public const string IconRapidFire = "IconRapidFire";
    public const string IconLaser = "IconLaser";
    public const string IconLightning = "IconLightning";
    public const string IconVolley = "IconVolley";
    public const string IconFreeze = "IconFreeze";
    public const string IconMirror = "IconMirror";
    public const string IconSettings = "IconSettings";

    /// <summary>The ring drawn around the focused button.</summary>
    public const string FocusRing = "FocusRing";
}
