namespace Gatefall.Platform.Content;

/// <summary>
/// Loads every JSON resource of a store and collects every problem: files under a path declared with
/// <see cref="DataAssetAttribute"/> are read as that data type, scenes ("Scenes/...") and every other
/// JSON file as object templates. Used by `gatefall content check` and by the tests of the shipped content.
/// </summary>
/// <remarks>Main thread only. Works on a fresh cache over the same providers, so nothing cached
/// earlier hides an error; logs nothing.</remarks>
public static class ContentChecker
{
    public static ContentReport Check(ResourceStore source)
    {
        var store = new ResourceStore(source.Providers.ToArray());
        var declared = DataDeclarations();
        var errors = new List<string>();
        int templates = 0, scenes = 0, data = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = source.Providers.SelectMany(p => p.ListFiles())
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Select(f => f[..^".json".Length])
            .Where(seen.Add)
            .Order(StringComparer.Ordinal)
            .ToArray();
        foreach (var path in files)
        {
            if (ResourcePath.Problem(path) is { } problem)
            {
                errors.Add($"{path}.json: the file cannot be loaded by path: {problem}");
                continue;
            }
            var dataType = declared.FirstOrDefault(d => d.Attribute.Covers(path)).Type;
            try
            {
                if (dataType is not null)
                {
                    store.LoadOrThrow(path, dataType);
                    data++;
                }
                else
                {
                    store.LoadOrThrow(path, typeof(GameObject));
                    if (path.StartsWith(SceneTemplates.Folder, StringComparison.Ordinal)) scenes++;
                    else templates++;
                }
            }
            catch (ContentException e)
            {
                errors.Add(dataType is null && !path.StartsWith(SceneTemplates.Folder, StringComparison.Ordinal) && LooksLikeData(e)
                    ? e.Message + $" (if this file is a data asset, mark its class with [DataAsset(\"{path}\")])"
                    : e.Message);
            }
            catch (ResourceMissingException e)
            {
                errors.Add(e.Message);
            }
        }
        foreach (var (type, attribute) in declared)
            if (!attribute.Path.EndsWith('/') && !seen.Contains(attribute.Path))
                errors.Add($"{attribute.Path}.json: declared as the data asset {type.Name} but no such file exists");
        return new ContentReport(templates, scenes, data, errors);
    }

    private static bool LooksLikeData(ContentException e) => e.ObjectPath is not null && e.Field is not null && e.Message.Contains("unknown key", StringComparison.Ordinal);

    private static List<(Type Type, DataAssetAttribute Attribute)> DataDeclarations()
    {
        var list = new List<(Type, DataAssetAttribute)>();
        foreach (var a in ContentAssemblies.All())
            foreach (var t in ContentAssemblies.TypesOf(a))
                foreach (var attr in t.GetCustomAttributes(typeof(DataAssetAttribute), false).Cast<DataAssetAttribute>())
                    list.Add((t, attr));
        return list;
    }
}
