using System.Numerics;
using TarnwickGames.Events;

namespace Orbitfall.Game.Tests.infra;

public class EventChannelTests
{
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public GameEvent? Channel;
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void RemoveSelf()
        {
            Calls.Add("self");
            Channel!.RemoveListener(RemoveSelf);
        }
        public void AddB()
        {
            Calls.Add("adder");
            Channel!.AddListener(B);
        }
    }

    [Fact]
    public void Duplicates_run_twice_and_one_removal_takes_one()
    {
        var ch = new GameEvent();
        var l = new Listener();
        ch.Raise();
        ch.AddListener(l.A);
        ch.AddListener(l.A);
        ch.Raise();
        ch.RemoveListener(l.A);
        ch.RemoveListener(l.B); // never added: nothing happens
        ch.Raise();
        Assert.Equal(new[] { "A", "A", "A" }, l.Calls);
    }

    [Fact]
    public void Changes_during_a_raise_take_effect_from_the_next_raise()
    {
        var ch = new GameEvent();
        var l = new Listener { Channel = ch };
        ch.AddListener(l.RemoveSelf);
        ch.AddListener(l.AddB);
        ch.AddListener(l.A);
        ch.Raise();
        Assert.Equal(new[] { "self", "adder", "A" }, l.Calls);
        l.Calls.Clear();
        ch.Raise();
        Assert.Equal(new[] { "adder", "A", "B" }, l.Calls);
    }

    [Fact]
    public void Shot_channel_carries_position_and_damage_unchanged()
    {
        var ch = new OnShotEvent();
        OnShotEventArgs got = default;
        ch.AddListener(e => got = e);
        ch.Raise(new OnShotEventArgs(new Vector3(1.5f, -2, 0), 7));
        Assert.Equal(new Vector3(1.5f, -2, 0), got.position);
        Assert.Equal(7, got.damage);
    }
}
