using System.Text.Json;
using TarnwickGames.LevelSystem;

namespace GameCore.LevelFiles;

/// <summary>
/// The build's scenes in order (content/scenes.json): first the boot scene, whose path names a
/// transition and which code builds, then the tutorials and the levels, each naming its level file
/// under the content folder. A bad list is refused whole, with the file, the field and the problem.
/// </summary>
public sealed class SceneList
{
    public const string FileName = "scenes.json";

    public sealed class Entry
    {
        public Entry(string path, string? level)
        {
            Path = path;
            Level = level;
        }

        /// <summary>The scene's path as the build lists it; its words mark transitions and tutorials.</summary>
        public string Path { get; }

        /// <summary>The level file, relative to the content folder; null for the boot scene.</summary>
        public string? Level { get; }

        public bool IsBoot => Level is null;
    }

    private readonly List<Entry> _entries;
    private readonly string[] _paths;

    // Per entry: its place among the levels (not tutorials, not the boot scene), or -1.
    private readonly int[] _levelPositions;

    private SceneList(List<Entry> entries)
    {
        _entries = entries;
        _paths = new string[entries.Count];
        _levelPositions = new int[entries.Count];
        FirstTutorialIndex = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            _paths[i] = entry.Path;
            _levelPositions[i] = -1;
            if (entry.IsBoot || LevelManager.IsTransition(entry.Path))
                continue;
            if (LevelManager.IsTutorial(entry.Path))
            {
                if (FirstTutorialIndex < 0)
                    FirstTutorialIndex = i;
                TutorialCount++;
            }
            else
            {
                _levelPositions[i] = LevelCount++;
            }
        }
    }

    /// <summary>How many tutorials the list holds.</summary>
    public int TutorialCount { get; }

    /// <summary>How many levels (neither the boot scene nor tutorials) the list holds: one lap.</summary>
    public int LevelCount { get; }

    /// <summary>The place of <paramref name="path"/> among the levels, from 0; -1 for a tutorial, the boot scene or an unlisted path.</summary>
    public int LevelPosition(string path)
    {
        int index = IndexOf(path);
        return index < 0 ? -1 : _levelPositions[index];
    }

    /// <summary>
    /// The lap a level number (the one the player sees, tutorials counting) falls in, from 1; the
    /// tutorials are on the first.
    /// </summary>
    public int LapOf(int levelNumber)
    {
        int levelsPast = Math.Max(0, levelNumber - 1 - TutorialCount);
        return LevelCount > 0 ? levelsPast / LevelCount + 1 : 1;
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The paths in build order, for the scene manager's build list.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Build index of the first tutorial, which opens with the start screen; -1 without tutorials.</summary>
    public int FirstTutorialIndex { get; }

    public int IndexOf(string path) => Array.IndexOf(_paths, path);

    /// <summary>Reads and checks the list, and that every level file it names exists beside it.</summary>
    public static SceneList Read(string file)
    {
        string text;
        try
        {
            text = LevelFileReader.ReadText(file, file, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, "", $"cannot be read: {e.Message}");
        }
        var list = Parse(text, file);
        string root = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)) ?? ".";
        for (int i = 0; i < list._entries.Count; i++)
        {
            var level = list._entries[i].Level;
            if (level is not null && !File.Exists(System.IO.Path.Combine(root, level)))
                throw new LevelFileException(file, $"scenes[{i}].level", $"names \"{level}\", which is not a file under {root}");
        }
        return list;
    }

    /// <summary>Most scenes a build list may name.</summary>
    public const int MaxScenes = 1000;

    public static SceneList Parse(string json, string file)
    {
        using (var doc = JsonFields.ParseDocument(json, file))
        {
            var root = new JsonFields(file, "", doc.RootElement);
            var entries = new List<Entry>();
            foreach (var (field, element) in root.Array("scenes", required: true, minCount: 1, maxCount: MaxScenes))
            {
                var f = new JsonFields(file, field, element);
                string path = f.String("path", "", 200).Trim();
                string? level = f.String("level", "", 200).Trim();
                f.RejectUnknown();
                if (path.Length == 0)
                    throw f.Fail(field + ".path", "is missing; every scene needs a path");
                if (entries.Exists(e => e.Path == path))
                    throw f.Fail(field + ".path", $"\"{path}\" is listed twice");
                bool transition = LevelManager.IsTransition(path);
                bool first = entries.Count == 0;
                if (first && !transition)
                    throw f.Fail(field + ".path", $"\"{path}\" must name a transition (like \"Scenes/Transition/Boot\"): the first scene is the boot scene");
                if (!first && transition)
                    throw f.Fail(field + ".path", $"\"{path}\" names a transition, so it would never be played; only the boot scene, first, may");
                if (transition && level.Length > 0)
                    throw f.Fail(field + ".level", "the boot scene is built by the game and takes no level file");
                if (!transition && level.Length == 0)
                    throw f.Fail(field + ".level", "is missing; every playable scene names its level file");
                entries.Add(new Entry(path, transition ? null : level));
            }
            root.RejectUnknown();
            return new SceneList(entries);
        }
    }
}
