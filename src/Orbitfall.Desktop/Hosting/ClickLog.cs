using System.Text;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// The line --log-ui prints for a button click: "ui: click " and the button's name with the names
/// of the objects above it inside its canvas, so the menu's icon buttons ("Icon" each) tell apart.
/// </summary>
public static class ClickLog
{
    public const string Prefix = "ui: click ";

    public static string Line(Button button) => Prefix + Path(button);

    /// <summary>The line --log-ui prints when the interface focus moves or shows: "ui: focused " and the path, or "ui: focused none".</summary>
    public static string FocusLine(Button? button) => button is null ? "ui: focused none" : "ui: focused " + Path(button);

    /// <summary>The button's name after the names of the objects above it inside its canvas.</summary>
    public static string Path(Button button)
    {
        var names = new List<string>();
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            // The canvas's own object frames the path rather than being part of it.
            if (obj.GetComponent<Canvas>() is not null && !ReferenceEquals(t, button.Transform))
                break;
            names.Add(obj.Name);
        }
        var line = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--)
        {
            line.Append(names[i]);
            if (i > 0)
                line.Append('/');
        }
        return line.ToString();
    }
}
