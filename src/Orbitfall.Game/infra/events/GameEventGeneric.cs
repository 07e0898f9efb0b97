namespace TarnwickGames.Events;

/// <summary>A channel carrying one value of type T; same rules as <see cref="GameEvent"/>.</summary>
public abstract class GameEventGeneric<T>
{
    private Action<T>? Event;

    protected GameEventGeneric()
    {
    }

    public void Raise(T t) => Event?.Invoke(t);
    public void AddListener(Action<T> callback) => Event += callback;
    public void RemoveListener(Action<T> callback) => Event -= callback;
}
