using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The shipped level descriptions (<c>Resources/LevelSource/*.json</c>) and what is made from them:
/// the level table rows and one template per level. Templates can be written out as files
/// ("Level/NAME.json") or expanded when the game asks for "Level/NAME".
/// </summary>
public static class LevelLibrary
{
    public const string SourceFolder = "LevelSource", TemplateFolder = "Level", TablePath = "Table/LevelTable_LevelDatas";

    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The game's resource folder next to the running assembly.</summary>
    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Every description in the folder, in table order (by id). Duplicate ids or names are errors.</summary>
    public static List<LevelSource> LoadSources(string sourceDirectory)
    {
        var list = Directory.EnumerateFiles(sourceDirectory, "*.json").Order(StringComparer.Ordinal).Select(LevelSourceReader.ReadFile).ToList();
        foreach (var dup in list.GroupBy(s => s.Id).Where(g => g.Count() > 1))
            throw new LevelFormatException(dup.First().Name, "id", $"{dup.Key} is used by {string.Join(", ", dup.Select(s => s.Name))}");
        foreach (var dup in list.GroupBy(s => s.Name).Where(g => g.Count() > 1))
            throw new LevelFormatException(dup.Key, "name", "is used by more than one file");
        return list.OrderBy(s => s.Id).ToList();
    }

    /// <summary>
    /// The template for resource path "Level/" + <paramref name="name"/>, expanded from its description,
    /// for a resource loader that builds levels when they load; none when no such description exists.
    /// A description with errors throws <see cref="LevelFormatException"/> naming the first one.
    /// </summary>
    public static JsonObject? LoadTemplate(string resourceRoot, string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var path = Path.Combine(resourceRoot, SourceFolder, name + ".json");
        if (!File.Exists(path)) return null;
        return ExpandChecked(LevelSourceReader.ReadFile(path));
    }

    /// <summary>The template of <paramref name="source"/>; throws <see cref="LevelFormatException"/> naming its first error.</summary>
    public static JsonObject ExpandChecked(LevelSource source)
    {
        var grid = LevelGrid.Parse(source);
        var error = LevelValidator.Validate(grid).FirstOrDefault(i => i.Severity == LevelIssueSeverity.Error);
        if (error is not null) throw new LevelFormatException(error.Level, error.Where, error.Message);
        return LevelExpander.Expand(grid);
    }

    /// <summary>The level table document: {"LevelDatas":[{"LevelID","World","Folder","Name"}...]}.</summary>
    public static JsonObject BuildTable(IEnumerable<LevelSource> sources)
    {
        var rows = new JsonArray();
        foreach (var s in sources)
            rows.Add(new JsonObject { ["LevelID"] = s.Id, ["World"] = s.World, ["Folder"] = TemplateFolder, ["Name"] = s.Name });
        return new JsonObject { ["LevelDatas"] = rows };
    }

    public static string ToText(JsonNode node) => node.ToJsonString(Pretty) + "\n";

    /// <summary>
    /// Writes the table and every template under <paramref name="resourceRoot"/>; refuses to write
    /// anything when a level has errors, and returns every issue found.
    /// </summary>
    public static List<LevelIssue> WriteAll(IReadOnlyList<LevelSource> sources, string resourceRoot)
    {
        var issues = sources.SelectMany(LevelValidator.Validate).ToList();
        if (issues.Any(i => i.Severity == LevelIssueSeverity.Error)) return issues;
        Directory.CreateDirectory(Path.Combine(resourceRoot, TemplateFolder));
        Directory.CreateDirectory(Path.Combine(resourceRoot, Path.GetDirectoryName(TablePath)!));
        foreach (var s in sources)
            File.WriteAllText(Path.Combine(resourceRoot, TemplateFolder, s.Name + ".json"), ToText(LevelExpander.Expand(s)));
        File.WriteAllText(Path.Combine(resourceRoot, TablePath + ".json"), ToText(BuildTable(sources)));
        return issues;
    }
}
