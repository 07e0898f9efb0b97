namespace Orbitfall.Engine.Tests.Core;

/// <summary>
/// The game's events are plain C# multicast delegates; these pin down the semantics it relies on.
/// </summary>
public class EventSemanticsTests
{
    private event Action? Raised;

    [Fact]
    public void Raise_calls_subscribers_present_when_it_began_in_subscription_order()
    {
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action b = () => calls.Add("b");
        Action a = null!;
        a = () =>
        {
            calls.Add("a");
            Raised -= b; // removal during a raise takes effect next raise
            Raised += late; // so does addition
        };
        Raised += a;
        Raised += b;

        Raised?.Invoke();
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        Raised -= a;
        Raised?.Invoke();
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Duplicates_are_allowed_and_removal_takes_the_most_recent_equal_one()
    {
        var calls = new List<string>();
        Action x = () => calls.Add("x");
        Action y = () => calls.Add("y");
        Raised += x;
        Raised += y;
        Raised += x;
        Raised -= x;
        Raised?.Invoke();
        Assert.Equal(new[] { "x", "y" }, calls);

        Raised -= (() => { }); // absent: ignored
        calls.Clear();
        Raised?.Invoke();
        Assert.Equal(new[] { "x", "y" }, calls);
    }
}
