namespace Gatefall.Platform.Content;

/// <summary>
/// The throwing side of content loading, for tools and tests: where <see cref="Resources.Load{T}"/>
/// logs and yields null, these throw <see cref="ContentException"/> (broken content, the message names
/// file, object path and field) or <see cref="ResourceMissingException"/> (no such file).
/// </summary>
/// <remarks>Main thread only. Uses <see cref="Resources.Store"/> unless a store is passed.</remarks>
public static class ContentLoader
{
    public static T LoadOrThrow<T>(string path, ResourceStore? store = null) where T : class =>
        (T)(store ?? Resources.Store).LoadOrThrow(path, typeof(T));

    public static GameObject LoadTemplateOrThrow(string path, ResourceStore? store = null) => LoadOrThrow<GameObject>(path, store);

    /// <summary>Reads a template from text. <paramref name="fileName"/> names it in messages and gives the
    /// root its default name; nested templates and assets come from <paramref name="store"/>.</summary>
    public static GameObject ParseTemplate(string json, string fileName = "inline.json", ResourceStore? store = null)
    {
        var s = store ?? Resources.Store;
        using (Resources.Use(s))
            return TemplateReader.Parse(json, fileName, s);
    }
}
