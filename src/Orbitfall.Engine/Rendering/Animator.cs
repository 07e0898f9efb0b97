namespace Orbitfall.Engine;

/// <summary>
/// Animation controller: a clock running at <see cref="Speed"/> on scaled time and a set of named
/// triggers. What a trigger shows is the host's (or a game component's) business.
/// </summary>
public sealed class Animator : Component
{
    // The copy step gives a copy its own list.
    private readonly List<string> _triggers = new();

    /// <summary>Factor on scaled time; 0 freezes the animation.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animation seconds: the sum of frame time times <see cref="Speed"/>.</summary>
    public new float Time { get; set; }

    /// <summary>The trigger most recently set, or null.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Raised when a trigger is set, with its name.</summary>
    public event Action<string>? TriggerSet;

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_triggers.Contains(name))
            _triggers.Add(name);
        LastTrigger = name;
        TriggerSet?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>True and clears it when the trigger was set; for whatever plays the animation.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    protected internal override void OnUpdate(float deltaTime) => Time += deltaTime * Speed;
}
