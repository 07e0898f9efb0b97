using System.Globalization;
using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>
/// The stars on the success screen: a dim slot for each the level gives, the won ones popping in
/// one after another with a chime, then the time against the par, and "New best" when a record
/// fell. The end of a level pauses the game, so every tween here runs on unscaled time.
/// </summary>
public sealed class StarsDisplay : Component
{
    public const string NewBestText = "New best";
    public const float FirstStarDelay = 0.45f;
    public const float StarGap = 0.3f;
    public const float PopSeconds = 0.3f;

    /// <summary>The slots, left to right; each holds its won star as its first child.</summary>
    public UIRect[] slots = Array.Empty<UIRect>();
    public Image[] wonStars = Array.Empty<Image>();
    public TextLabel? timeText;
    public TextLabel? newBest;
    public LevelScore? score;

    private Action? _onScored;

    /// <summary>How far apart the slots stand.</summary>
    public const float SlotSpacing = 86f;

    protected override void OnCreate() => _onScored = Show;

    protected override void OnActivate()
    {
        if (score is not null)
            score.Scored += _onScored;
    }

    protected override void OnDeactivate()
    {
        if (score is not null)
            score.Scored -= _onScored;
    }

    private void Show()
    {
        var s = score!;
        int most = s.MostStars;
        for (int i = 0; i < slots.Length; i++)
        {
            bool shown = i < most;
            slots[i].SceneObject.SetActive(shown);
            slots[i].AnchoredPosition = new Vector2((i - (most - 1) / 2f) * SlotSpacing, slots[i].AnchoredPosition.Y);
            var star = wonStars[i];
            star.SceneObject.SetActive(shown && i < s.Stars);
            if (!shown || i >= s.Stars)
                continue;
            int place = i;
            float delay = FirstStarDelay + i * StarGap;
            star.Transform.LocalScale = Vector3.Zero;
            star.Transform.TweenLocalScale(Vector3.One, PopSeconds)
                .SetDelay(delay)
                .SetEase(Ease.OutBack)
                .SetLink(SceneObject)
                .SetUnscaled();
            // A tween that moves nothing, as a timer the pause does not stop.
            World.Tweens.To(() => 0f, _ => { }, 1f, delay)
                .SetLink(SceneObject)
                .SetUnscaled()
                .OnComplete(() => GameRun.Of(World).Events.RaiseStarShown(place));
        }
        if (timeText is not null)
        {
            float par = s.level?.ShipPar ?? 0f;
            string time = s.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
            timeText.Text = par > 0f ? time + " (par " + par.ToString("0.0", CultureInfo.InvariantCulture) + " s)" : time;
        }
        if (newBest is not null)
        {
            newBest.SceneObject.SetActive(s.IsNewBest);
            if (s.IsNewBest)
            {
                newBest.Transform.TweenLocalScale(new Vector3(1.08f, 1.08f, 1f), 0.5f)
                    .From(Vector3.One)
                    .SetDelay(FirstStarDelay + most * StarGap)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetLink(newBest.SceneObject)
                    .SetUnscaled();
            }
        }
    }

}
