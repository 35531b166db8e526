namespace Gatefall.Platform.Content;

/// <summary>What a value reader needs besides the JSON: the object the field belongs to (references
/// are relative to it), the template root ("/") and the store that resolves asset paths.</summary>
internal sealed class BindContext(GameObject owner, GameObject root, ResourceStore store)
{
    public GameObject Owner { get; } = owner;
    public GameObject Root { get; } = root;
    public ResourceStore Store { get; } = store;
}
