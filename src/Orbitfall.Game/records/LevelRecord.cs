namespace GameCore.Records;

/// <summary>The best a level has gone on one lap: fastest win, most stars, fewest crossings to win. Stars 0: never won.</summary>
public readonly record struct LevelRecord(float BestSeconds, int Stars, int FewestCrossings)
{
    public bool Exists => Stars > 0;
}
