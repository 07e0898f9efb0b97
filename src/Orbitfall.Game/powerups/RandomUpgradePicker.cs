using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Draws an offer of power-ups, weighted by their drop chances and without repeats, and puts their
/// buttons on the panel as its children, in the order drawn.
/// </summary>
/// <remarks>
/// Each template's button is made once, hidden, when the level starts (<see cref="MakeCards"/>), and
/// kept: an offer that closes hides its buttons, and the
/// next offer shows again the ones it draws, so opening and closing offers makes nothing new.
/// Hidden buttons stay children of the panel; the layout and the offer's readers skip them.
/// </remarks>
public sealed class RandomUpgradePicker : Component
{
    // Candidate indices are stored as bytes.
    private const int MaxCandidates = 256;

    public List<UpgradeBase> upgrades = new();
    public int upgradeCount;
    private List<UpgradeBase> randomUpgrades = new();
    // The weighted draw table: candidate indices, each as often as its drop chance. A list kept
    // between draws, so a draw makes no array.
    private readonly List<byte> weightedArray = new();
    private readonly Dictionary<UpgradeBase, UpgradeBase> _made = new();

    /// <summary>Buttons made by the last <see cref="Init"/>; fewer than the count when the candidates ran out.</summary>
    public int OfferedCount { get; private set; }

    /// <summary>Builds a new offer.</summary>
    public void Init()
    {
        Clear();
        OfferedCount = 0;
        randomUpgrades.Clear();
        randomUpgrades.AddRange(upgrades);
        for (int n = 0; n < upgradeCount; n++)
        {
            GiveWeights();
            // Nothing left that may be offered: the offer is shorter.
            if (weightedArray.Count == 0)
                break;
            int index = ChoseRandomIndex();
            var card = CardFor(randomUpgrades[index]);
            // The first card is where the keys and the gamepad start.
            if (card.GetComponent<Button>() is { } cardButton)
                cardButton.IsInitialFocus = OfferedCount == 0;
            randomUpgrades.RemoveAt(index);
            OfferedCount++;
        }
    }

    /// <summary>
    /// Makes every candidate's button now, hidden, so that the first offer to draw one makes
    /// nothing in the middle of play.
    /// </summary>
    public void MakeCards()
    {
        foreach (var template in upgrades)
        {
            if (!template.IsAlive() || (_made.TryGetValue(template, out var made) && made.IsAlive()))
                continue;
            var card = World.Instantiate(template, Transform);
            card.SceneObject.SetActive(false);
            _made[template] = card;
        }
    }

    /// <summary>Removes the buttons made so far, so that a test's later changes to the templates reach the next offer's buttons.</summary>
    internal void ForgetCardsForTests()
    {
        foreach (var card in _made.Values)
        {
            if (card.IsAlive())
                World.DestroyImmediate(card.SceneObject);
        }
        _made.Clear();
    }

    /// <summary>Hides the offered buttons; they stay on the panel, inactive, for a later offer.</summary>
    public void Clear()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(false);
    }

    // The button of this template: the one made for it before, shown again and put after the
    // ones drawn before it, or a new one.
    private UpgradeBase CardFor(UpgradeBase template)
    {
        if (_made.TryGetValue(template, out var card) && card.IsAlive() && card.Transform.Parent == Transform)
        {
            card.SceneObject.SetActive(true);
            card.Transform.SetAsLastSibling();
            return card;
        }
        card = World.Instantiate(template, Transform);
        _made[template] = card;
        return card;
    }

    private void GiveWeights()
    {
        weightedArray.Clear();
        int count = Math.Min(randomUpgrades.Count, MaxCandidates);
        for (int i = 0; i < count; i++)
        {
            var candidate = randomUpgrades[i];
            if (!candidate.IsAlive() || !candidate.IsUpgradeable())
                continue;
            for (int k = 0; k < candidate.DropChance; k++)
                weightedArray.Add((byte)i);
        }
    }

    private int ChoseRandomIndex() => weightedArray[World.Random.Next(weightedArray.Count)];
}
