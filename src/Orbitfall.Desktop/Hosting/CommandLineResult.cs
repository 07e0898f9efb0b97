namespace Orbitfall.Desktop;

/// <summary>The parsed options, or the one-line reason the command line was refused.</summary>
public sealed class CommandLineResult
{
    private CommandLineResult(DesktopOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public DesktopOptions? Options { get; }

    /// <summary>Names the flag and the problem; null when the command line was accepted.</summary>
    public string? Error { get; }

    public bool IsError => Error is not null;

    public static CommandLineResult Ok(DesktopOptions options) => new(options, null);

    public static CommandLineResult Fail(string error) => new(null, error);
}
