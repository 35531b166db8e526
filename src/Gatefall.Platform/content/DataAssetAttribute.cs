namespace Gatefall.Platform.Content;

/// <summary>
/// Declares that the JSON resource at <see cref="Path"/> (exact, without extension) or every JSON
/// resource under it (a path ending in "/") is a data asset of the marked type, so tools such as
/// `gatefall content check` validate it as that type instead of as an object template.
/// </summary>
/// <example><c>[DataAsset("Table/LevelTable_LevelDatas")] public sealed class LevelTable { public List&lt;LevelData&gt; rows = new(); }</c></example>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class DataAssetAttribute(string path) : Attribute
{
    public string Path { get; } = path;

    /// <summary>True when the resource path <paramref name="resource"/> (no extension) is covered.</summary>
    public bool Covers(string resource) =>
        Path.EndsWith('/') ? resource.StartsWith(Path, StringComparison.Ordinal) : string.Equals(Path, resource, StringComparison.Ordinal);
}
