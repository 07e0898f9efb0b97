using System.Numerics;

namespace GameCore;

public interface IDamageable
{
    float Health { get; set; }
    float MaxHealth { get; }
    event Action? onHealthChanged;
    void TakeDamage(float damage);
    void TakeDamage(float damage, Vector3 hitterPos);
    void Heal(float heal);
}
