using Orbitfall.Engine;

namespace TarnwickGames.Extensions;

public static class SceneNodeExtensions
{
    /// <summary>Asks for every direct child's destruction; they go at the end of the frame.</summary>
    public static void DestroyAllChildren(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            t.World().Destroy(t.GetChild(i).SceneObject);
    }

    /// <summary>Destroys every direct child at once.</summary>
    public static void DestroyAllChildrenImmediate(this Transform t)
    {
        while (t.ChildCount > 0)
            t.World().DestroyImmediate(t.GetChild(t.ChildCount - 1).SceneObject);
    }

    private static World World(this Transform t) => t.SceneObject.World;
}
