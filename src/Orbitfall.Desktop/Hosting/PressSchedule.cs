using System.Globalization;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// --press: buttons to press at given frames, each named by its path inside its canvas as --log-ui
/// prints it ("Menu/Menu Button/Icon@30"). A press clicks the button only where a player's could:
/// when it is on and on top at its centre; otherwise it is logged and skipped. For the screenshot
/// script, which reaches the screens behind a button without a pointer.
/// </summary>
public sealed class PressSchedule
{
    private readonly (string Path, int Frame)[] _presses;

    private PressSchedule((string, int)[] presses) => _presses = presses;

    public IReadOnlyList<(string Path, int Frame)> Presses => _presses;

    /// <summary>"PATH@FRAME,PATH@FRAME..."; null and an error for anything else.</summary>
    public static PressSchedule? Parse(string text, out string? error)
    {
        var presses = new List<(string, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            int at = part.LastIndexOf('@');
            if (at <= 0 || !int.TryParse(part.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = $"expected PATH@FRAME (a frame of 1 or more), got '{part}'";
                return null;
            }
            presses.Add((part[..at], frame));
        }
        error = null;
        return new PressSchedule(presses.ToArray());
    }

    /// <summary>Presses what is due at this frame, before the frame's step.</summary>
    public void Apply(World world, int frame, ILog log)
    {
        foreach (var (path, due) in _presses)
        {
            if (due != frame)
                continue;
            var button = Find(world, path);
            if (button is null)
            {
                log.Warning($"--press: no button '{path}' on at frame {frame}");
                continue;
            }
            if (!world.UI.IsOnTop(button))
            {
                log.Warning($"--press: button '{path}' is covered at frame {frame}");
                continue;
            }
            button.Click();
        }
    }

    private static Button? Find(World world, string path)
    {
        var buttons = new List<Button>();
        world.FindObjectsOfType(buttons);
        string line = ClickLog.Prefix + path;
        return buttons.Find(b => b.IsActiveAndEnabled && b.Interactable && ClickLog.Line(b) == line);
    }
}
