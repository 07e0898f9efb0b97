using System.Text;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Progression;

/// <summary>The experience bar and its "Lvl" label, redrawn before the first frame and on every gain.</summary>
public sealed class XpBarController : Component
{
    public const float FillSeconds = 0.5f;

    public Image? fillImage;
    public TextLabel? textMesh;
    public LevelRequirements? levelRequirements;
    public LevelUser? levelUser;

    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private int _shownLevel = -1;
    private readonly StringBuilder _levelText = new(8);

    protected override void OnCreate()
    {
        levelUser = World.FindObjectOfType<LevelUser>();
        _getFill = () => fillImage!.FillAmount;
        _setFill = v => fillImage!.FillAmount = v;
    }

    protected override void OnActivate()
    {
        if (levelUser is not null)
            levelUser.OnExpGained += UpdateBar;
    }

    protected override void OnDeactivate()
    {
        if (levelUser is not null)
            levelUser.OnExpGained -= UpdateBar;
    }

    protected override void OnStart() => UpdateBar();

    private void UpdateBar()
    {
        if (levelUser is null)
            return;
        int level = levelUser.Level;
        if (fillImage.IsAlive())
        {
            // A new gain takes over from the fill still on its way, so two tweens never fight over it;
            // a bar already where it belongs gets no tween.
            float target = Progress(levelUser.Experience, level);
            bool moving = World.Tweens.Kill(fillImage) > 0;
            if (moving || fillImage!.FillAmount != target)
            {
                // Interface time: a slowed game does not slow the bar.
                World.Tweens.To(_getFill!, _setFill!, target, FillSeconds)
                    .SetTarget(fillImage)
                    .SetLink(fillImage!.SceneObject)
                    .SetUnscaled();
            }
        }
        // The label only changes at a level-up: no new string on every hit.
        if (textMesh is not null && level != _shownLevel)
        {
            _levelText.Clear().Append("Lvl ").Append(level + 1);
            textMesh.TextBuilder = _levelText;
            _shownLevel = level;
        }
    }

    private float Progress(int experience, int level)
    {
        if (levelRequirements is null || !levelRequirements.TryGetRequirement(level, out int requirement) || requirement <= 0)
            return 0f;
        return (float)experience / (float)requirement;
    }
}
