using System.Runtime.CompilerServices;
using Orbitfall.Engine;

namespace TarnwickGames.FloatingText;

/// <summary>Tweens on floating labels.</summary>
public static class FloatingTextHelper
{
    // One getter and setter per label, made on its first fade, so later fades allocate nothing.
    private static readonly ConditionalWeakTable<WorldText, ColorAccess> Access = new();

    /// <summary>The label's colour from where it is to <paramref name="endValue"/>; the label is the tween's target.</summary>
    public static TweenHandle DOColor(WorldText label, Color4 endValue, float duration)
    {
        var access = Access.GetValue(label, static l => new ColorAccess(l));
        return label.World.Tweens.To(access.Get, access.Set, endValue, duration).SetTarget(label);
    }

    /// <summary>Makes the label's colour access ahead of its first fade (a pool does it when it fills).</summary>
    public static void Prepare(WorldText label) => Access.GetValue(label, static l => new ColorAccess(l));

    private sealed class ColorAccess
    {
        public ColorAccess(WorldText label)
        {
            Get = () => label.Color;
            Set = c => label.Color = c;
        }

        public Func<Color4> Get { get; }
        public Action<Color4> Set { get; }
    }
}
