namespace TarnwickGames.Events;

public static class AssetMenuPaths
{
    public const string GameEvents = "Tarnwick Games/Game Event/";
}
