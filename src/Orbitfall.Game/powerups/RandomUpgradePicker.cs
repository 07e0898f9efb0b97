using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Draws an offer of power-ups, weighted by their drop chances and without repeats, and puts their
/// buttons on the panel as its children, in the order drawn.
/// </summary>
public sealed class RandomUpgradePicker : Component
{
    // Candidate indices are stored as bytes.
    private const int MaxCandidates = 256;

    public List<UpgradeBase> upgrades = new();
    public int upgradeCount;
    private List<UpgradeBase> randomUpgrades = new();
    private byte[] weightedArray = Array.Empty<byte>();
    private readonly List<byte> _weights = new();

    /// <summary>Buttons made by the last <see cref="Init"/>; fewer than the count when the candidates ran out.</summary>
    public int OfferedCount { get; private set; }

    /// <summary>Builds a new offer.</summary>
    public void Init()
    {
        Clear();
        OfferedCount = 0;
        randomUpgrades = new List<UpgradeBase>(upgrades);
        for (int n = 0; n < upgradeCount; n++)
        {
            GiveWeights();
            // Nothing left that may be offered: the offer is shorter.
            if (weightedArray.Length == 0)
                break;
            int index = ChoseRandomIndex();
            var card = World.Instantiate(randomUpgrades[index], Transform);
            // The first card is where the keys and the gamepad start.
            if (card.GetComponent<Button>() is { } cardButton)
                cardButton.IsInitialFocus = OfferedCount == 0;
            randomUpgrades.RemoveAt(index);
            OfferedCount++;
        }
    }

    /// <summary>Destroys the offered buttons (at the end of the frame).</summary>
    public void Clear()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            World.Destroy(t.GetChild(i).SceneObject);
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
        weightedArray = _weights.ToArray();
    }

    private int ChoseRandomIndex() => weightedArray[World.Random.Next(weightedArray.Length)];
}
