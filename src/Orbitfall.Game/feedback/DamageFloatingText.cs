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

    private Action<OnShotEventArgs>? _spawnText;

    protected internal override void OnCreate()
    {
        floatingTextManager = GetComponent<FloatingTextManager>();
        _spawnText = SpawnText;
    }

    protected internal override void OnActivate() => onShotEvent?.AddListener(_spawnText!);

    protected internal override void OnDeactivate() => onShotEvent?.RemoveListener(_spawnText!);

    private void SpawnText(OnShotEventArgs eventArgs)
    {
        var position = (eventArgs.position + Scatter * World.Random.InsideUnitSphere()).SetZ(LabelZ);
        floatingTextManager?.SpawnNumber(eventArgs.damage, position);
    }
}
