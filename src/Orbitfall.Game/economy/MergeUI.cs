using GameCore.Progression;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Clicker;

/// <summary>
/// Shows a panel with a picture when a merge goes past the highest rocket level the player has
/// seen, one step at a time, and keeps that level in the save record.
/// </summary>
public sealed class MergeUI : Component
{
    public SceneObject? unlockedObject;
    public Image? unlockedImage;
    public Sprite?[] unlockedSprites = Array.Empty<Sprite?>();
    /// <summary>A tint per picture, when given: the game's rocket pictures are one sprite in the colours of the levels.</summary>
    public Color4[] unlockedColors = Array.Empty<Color4>();
    public MergeButton? mergeButton;
    public Animator? animator;
    public int level;
    private Action<int>? _showImage;
    private Action? _disableImage;
    private LevelUser? _levelUser;

    /// <summary>The reveal animation's trigger.</summary>
    public static readonly string animate = "animate";

    protected override void OnCreate()
    {
        level = SaveManager.SavedData.uiData.unlockedLevel;
        _showImage = ShowImage;
        _disableImage = DisableImage;
        _levelUser = World.FindObjectOfType<LevelUser>();
    }

    protected override void OnActivate()
    {
        if (mergeButton is not null)
            mergeButton.OnMerge += _showImage;
        if (_levelUser is not null)
            _levelUser.OnLevelUp += _disableImage;
    }

    protected override void OnDeactivate()
    {
        if (mergeButton is not null)
            mergeButton.OnMerge -= _showImage;
        if (_levelUser is not null)
            _levelUser.OnLevelUp -= _disableImage;
    }

    private void ShowImage(int mergedLevel)
    {
        if (level < mergedLevel)
        {
            level++;
            unlockedObject?.SetActive(true);
            int picture = mergedLevel - 1;
            if (unlockedImage is not null && picture >= 0 && picture < unlockedSprites.Length)
            {
                unlockedImage.Sprite = unlockedSprites[picture];
                if (picture < unlockedColors.Length)
                    unlockedImage.Color = unlockedColors[picture];
            }
            animator?.SetTrigger(animate);
            SaveManager.SavedData.uiData.unlockedLevel = level;
        }
        // Past the last picture there is nothing more to reveal.
        if (mergedLevel >= unlockedSprites.Length - 1 && mergeButton is not null)
            mergeButton.OnMerge -= _showImage;
    }

    /// <summary>Hides the panel: what the ship's next level-up does.</summary>
    internal void DisableImage() => unlockedObject?.SetActive(false);
}
