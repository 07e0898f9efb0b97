using TarnwickGames.Utils;

namespace TarnwickGames.FloatingText;

/// <summary>The floating labels, made once and handed out in rotation.</summary>
public sealed class TextPool : PoolBase<FloatingCanvas>
{
    public void Init(FloatingCanvas textTemplate, int count) => InitPool(textTemplate, count);
}
