namespace GameCore.Replays;

/// <summary>A replay file that is damaged, of another kind or of a format this build cannot read; the message says what.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message)
    {
    }

    public ReplayFormatException()
    {
    }

    public ReplayFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
