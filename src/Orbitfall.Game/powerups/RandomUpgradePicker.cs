using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Draws an offer of power-ups, weighted by their drop chances and without repeats, and puts their
/// buttons on the panel as its children, in the order drawn.
/// </summary>
/// <remarks>
/// Each template's button is made once and kept: an offer that closes parks its buttons, inactive,
/// under a holder of its own, and the next offer brings back the ones it draws, so opening and
/// closing offers makes nothing new.
/// </remarks>
public sealed class RandomUpgradePicker : Component
{
    // Candidate indices are stored as bytes.
    private const int MaxCandidates = 256;

    public List<UpgradeBase> upgrades = new();
    public int upgradeCount;
    private List<UpgradeBase> randomUpgrades = new();
    private readonly List<byte> _weights = new();
    private readonly Dictionary<UpgradeBase, UpgradeBase> _made = new();
    private SceneObject? _parked;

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
            if (_weights.Count == 0)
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

    /// <summary>Takes the offered buttons off the panel: hidden and parked for a later offer.</summary>
    public void Clear()
    {
        var t = Transform;
        if (t.ChildCount == 0)
            return;
        var holder = Parked().Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            child.SceneObject.SetActive(false);
            child.SetParent(holder, worldPositionStays: false);
        }
    }

    // The button of this template: the one made for it before, or a new one.
    private UpgradeBase CardFor(UpgradeBase template)
    {
        if (_made.TryGetValue(template, out var card) && card.IsAlive())
        {
            card.Transform.SetParent(Transform, worldPositionStays: false);
            card.SceneObject.SetActive(true);
            return card;
        }
        card = World.Instantiate(template, Transform);
        _made[template] = card;
        return card;
    }

    private SceneObject Parked()
    {
        if (_parked.IsAlive())
            return _parked!;
        _parked = World.CreateObject("Parked Offers", null);
        _parked.SetActive(false);
        return _parked;
    }

    private void GiveWeights()
    {
        _weights.Clear();
        int count = Math.Min(randomUpgrades.Count, MaxCandidates);
        for (int i = 0; i < count; i++)
        {
            var candidate = randomUpgrades[i];
            if (!candidate.IsAlive() || !candidate.IsUpgradeable())
                continue;
            for (int k = 0; k < candidate.DropChance; k++)
                _weights.Add((byte)i);
        }
    }

    private int ChoseRandomIndex() => _weights[World.Random.Next(_weights.Count)];
}
