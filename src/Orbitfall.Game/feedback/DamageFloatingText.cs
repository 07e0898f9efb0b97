using Orbitfall.Engine;
using TarnwickGames.Events;
using TarnwickGames.Extensions;
using TarnwickGames.FloatingText;

namespace GameCore.Feedback;

/// <summary>Shows every hit's damage as a floating number within 3 world units of the hit, in front of the playfield.</summary>
[Requires(typeof(FloatingTextManager))]
public sealed class DamageFloatingText : Component
{
    public const float Scatter = 3f;
    public const float LabelZ = -10f;

    public OnShotEvent? onShotEvent;
    public FloatingTextManager? floatingTextManager;

    /// <summary>Places tried for a number before it takes the least crowded one.</summary>
    public const int Tries = 8;

    private Action<OnShotEventArgs>? _spawnText;

    // The retries draw from a stream of their own, so the world's random sequence (and every seeded
    // run) stays as it was with one draw per hit.
    private readonly SeededRandom _retries = new(0x5CA77E2);

    protected override void OnCreate()
    {
        floatingTextManager = GetComponent<FloatingTextManager>();
        _spawnText = SpawnText;
    }

    protected override void OnActivate() => onShotEvent?.AddListener(_spawnText!);

    protected override void OnDeactivate() => onShotEvent?.RemoveListener(_spawnText!);

    private void SpawnText(OnShotEventArgs eventArgs)
    {
        var manager = floatingTextManager;
        if (manager is null)
            return;
        var position = (eventArgs.position + Scatter * World.Random.InsideUnitSphere()).SetZ(LabelZ);
        int characters = Digits(eventArgs.damage);
        float fontSize = manager.textTemplate?.text?.FontSize ?? 1f;
        manager.TakeLabelsOnShow();
        float crowding = manager.CrowdingOfLabelsTaken(position, characters, fontSize);
        // Numbers that touch read as one: try other places within the scatter, keep the clearest.
        for (int i = 1; i < Tries && crowding > 0f; i++)
        {
            var other = (eventArgs.position + Scatter * _retries.InsideUnitSphere()).SetZ(LabelZ);
            float c = manager.CrowdingOfLabelsTaken(other, characters, fontSize);
            if (c < crowding)
            {
                crowding = c;
                position = other;
            }
        }
        manager.SpawnNumber(eventArgs.damage, position);
    }

    private static int Digits(int value)
    {
        int digits = value < 0 ? 2 : 1;
        for (long v = Math.Abs((long)value); v >= 10; v /= 10)
            digits++;
        return digits;
    }
}
