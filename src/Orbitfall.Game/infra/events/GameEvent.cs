namespace TarnwickGames.Events;

/// <summary>
/// A channel without a value, shared by publishers and listeners that hold no reference to one
/// another. A raise calls the listeners present when it began, in the order they were added;
/// adding allows duplicates; removing takes out the most recently added equal listener (same
/// object and method) and ignores an absent one. Delegates are immutable, which gives all of that.
/// </summary>
public class GameEvent
{
    private Action? Event;

    public void Raise() => Event?.Invoke();
    public void AddListener(Action callback) => Event += callback;
    public void RemoveListener(Action callback) => Event -= callback;
}
