// The release's helper, run by publish.sh as a .NET file-based program (dotnet run packaging/pack.cs -- ...):
//   licenses DEPS PACKAGES TEXTS OUT  the licence of every package the build ships (from the
//                                     publish's deps.json), of the .NET runtime, into OUT
//   zip FOLDER ARCHIVE                the folder as a zip, the folder's name as its top folder
//   list ARCHIVE                      the files in a zip, one per line
// Everything it reads is the packages' own text; a package with no licence it can find stops the release.
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

return args.Length > 0 ? args[0] switch
{
    "licenses" when args.Length == 5 => Licenses(args[1], args[2], args[3], args[4]),
    "zip" when args.Length == 3 => Zip(args[1], args[2]),
    "list" when args.Length == 2 => List(args[1]),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: pack.cs licenses DEPS PACKAGES TEXTS OUT | zip FOLDER ARCHIVE | list ARCHIVE");
    return 2;
}

static int Licenses(string depsFile, string packageRoot, string texts, string outFolder)
{
    using var deps = JsonDocument.Parse(File.ReadAllText(depsFile));
    Directory.CreateDirectory(outFolder);
    var notes = new List<string>();
    int problems = 0;
    foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
    {
        string type = library.Value.GetProperty("type").GetString() ?? "";
        int slash = library.Name.IndexOf('/', StringComparison.Ordinal);
        string id = library.Name[..slash], version = library.Name[(slash + 1)..];
        if (type == "runtimepack")
        {
            // The .NET runtime inside the release: its own licence and its third-party notices.
            string pack = id.StartsWith("runtimepack.", StringComparison.Ordinal) ? id["runtimepack.".Length..] : id;
            string folder = Path.Combine(packageRoot, pack.ToLowerInvariant(), version);
            // Its own files, and the names they get in the release.
            (string Name, string Target)[] notices =
            {
                ("LICENSE.TXT", "dotnet-runtime.txt"),
                ("THIRD-PARTY-NOTICES.TXT", "dotnet-runtime-third-party-notices.txt"),
            };
            foreach (var (name, target) in notices)
            {
                string source = Path.Combine(folder, name);
                if (!File.Exists(source))
                {
                    Console.Error.WriteLine($"pack: {pack} {version}: no {name} in {folder}");
                    problems++;
                    continue;
                }
                File.Copy(source, Path.Combine(outFolder, target), overwrite: true);
            }
            notes.Add($"dotnet-runtime.txt: {pack} {version} (the .NET runtime), MIT; its third-party notices beside it");
            continue;
        }
        if (type != "package")
            continue;

        string root = Path.Combine(packageRoot, id.ToLowerInvariant(), version.ToLowerInvariant());
        string nuspec = Path.Combine(root, id.ToLowerInvariant() + ".nuspec");
        if (!File.Exists(nuspec))
        {
            Console.Error.WriteLine($"pack: {id} {version}: no {nuspec}");
            problems++;
            continue;
        }
        var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var text = new StringBuilder();
        text.AppendLine($"{id} {version}");
        if (Field("authors") is { Length: > 0 } authors)
            text.AppendLine("by " + authors);
        if (Field("copyright") is { Length: > 0 } copyright)
            text.AppendLine(copyright);
        if (Field("projectUrl") is { Length: > 0 } url)
            text.AppendLine(url);
        string what;
        if (licence?.Attribute("type")?.Value == "file")
        {
            string file = Path.Combine(root, licence.Value.Trim());
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"pack: {id} {version}: its licence file {licence.Value} is missing");
                problems++;
                continue;
            }
            text.AppendLine().Append(File.ReadAllText(file).TrimStart('\uFEFF'));
            what = "its licence file";
        }
        else
        {
            // A licence expression (MIT, Zlib, "Unlicense OR MIT"): each licence's standard text.
            string expression = licence?.Value.Trim() ?? KnownLicence(id);
            if (expression.Length == 0)
            {
                Console.Error.WriteLine($"pack: {id} {version}: no licence in its package, and none known for it");
                problems++;
                continue;
            }
            text.AppendLine("Licence: " + expression);
            foreach (string part in expression.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(p => p is not ("OR" or "AND" or "WITH")))
            {
                string standard = Path.Combine(texts, part.Trim('(', ')') + ".txt");
                if (!File.Exists(standard))
                {
                    Console.Error.WriteLine($"pack: {id} {version}: no text for the licence {part} in {texts}");
                    problems++;
                    continue;
                }
                text.AppendLine().Append(File.ReadAllText(standard));
            }
            what = expression;
        }
        File.WriteAllText(Path.Combine(outFolder, id + ".txt"), text.ToString());
        notes.Add($"{id}.txt: {id} {version}, {what}");
    }
    notes.Sort(StringComparer.Ordinal);
    notes.Insert(0, "The licences of what this release holds besides the game itself (Orbitfall.txt) and its fonts (DejaVu-fonts.txt):");
    notes.Insert(1, "");
    File.WriteAllLines(Path.Combine(outFolder, "CONTENTS.txt"), notes);
    return problems == 0 ? 0 : 1;
}

// Packages that say nothing of their licence in their package, with the one their project states.
static string KnownLicence(string id) => id switch
{
    "StbTrueTypeSharp" => "public-domain",
    _ => "",
};

static int Zip(string folder, string archive)
{
    folder = Path.GetFullPath(folder);
    if (File.Exists(archive))
        File.Delete(archive);
    ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
    return 0;
}

static int List(string archive)
{
    using var zip = ZipFile.OpenRead(archive);
    foreach (var entry in zip.Entries)
        Console.WriteLine(entry.FullName);
    return 0;
}
