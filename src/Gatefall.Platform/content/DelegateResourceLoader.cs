/*
 * Adapts a function to the loader interface; exceptions from the delegate pass through Load to the
 * caller unchanged.
 */
namespace Gatefall.Platform.Content;

/// <summary>Wraps a delegate as a loader.</summary>
public sealed class DelegateResourceLoader<T>(IReadOnlyList<string> extensions, Func<ResourceFile, T> load) : IResourceLoader<T> where T : class
{
    public IReadOnlyList<string> Extensions { get; } = extensions;
    public T Load(ResourceFile file) => load(file);
}
