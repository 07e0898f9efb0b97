using Orbitfall.Engine;

namespace TarnwickGames.Extensions;

/// <summary>List helpers; every one needs a non-empty list.</summary>
public static class CollectionExtensions
{
    /// <summary>The last element, removing the first element equal to it.</summary>
    public static T Pop<T>(this List<T> list)
    {
        var item = list[^1];
        list.Remove(item);
        return item;
    }

    public static T Dequeue<T>(this List<T> list)
    {
        var item = list[0];
        list.RemoveAt(0);
        return item;
    }

    public static T GetRandom<T>(this List<T> list) => list[RandomIndex(list.Count)];

    public static T GetRandom<T>(this List<T> list, bool removeFromList)
    {
        var item = list[RandomIndex(list.Count)];
        if (removeFromList)
            list.Remove(item);
        return item;
    }

    // A list knows no world: the draw comes from the seeded source of the one this thread runs.
    private static int RandomIndex(int count) => (World.Current?.Random ?? Fallback).Next(count);

    private static readonly IRandom Fallback = new SeededRandom(7);
}
