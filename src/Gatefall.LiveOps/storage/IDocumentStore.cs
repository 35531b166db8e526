namespace Gatefall.LiveOps.Storage;

/// <summary>
/// Where the remote-configuration documents live: per app, one text per key. The server reads it for every fetch
/// and the admin command and API write it; a document is validated before it gets here.
/// </summary>
/// <remarks>Safe to call from many request threads at once.</remarks>
public interface IDocumentStore : IDisposable
{
    /// <summary>Every document of <paramref name="app"/>, key to text (empty for an app with none).</summary>
    IReadOnlyDictionary<string, string> All(string app);

    /// <summary>The text stored under <paramref name="key"/>, or null.</summary>
    string? Get(string app, string key);

    /// <summary>Stores <paramref name="text"/> under <paramref name="key"/>, replacing what was there.</summary>
    void Set(string app, string key, string text);

    /// <summary>Removes the document; false when there was none.</summary>
    bool Delete(string app, string key);
}
