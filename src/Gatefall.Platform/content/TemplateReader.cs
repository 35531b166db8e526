/*
 * Turns template JSON into a detached GameObject tree. Parse checks the document and creates one
 * reader per call; Node walks the JSON recursively, applying object keys at once and queuing
 * component and override JSON; BindAll then works off both queues, components before overrides.
 * Nested templates are loaded through the store and cloned into the tree. A ValueProblem from a
 * value reader knows just the place inside the value, so it is caught here and gains file, object
 * and field through Fail.
 */
using System.Numerics;
using System.Text.Json;

namespace Gatefall.Platform.Content;

/// <summary>
/// Reads one object-tree template (the format is described in docs/content-format.md) into a detached
/// <see cref="GameObject"/>. Two passes: the first builds every object and component (nested templates
/// included), the second binds component fields and overrides, so a reference may point anywhere in
/// the finished tree.
/// </summary>
/// <remarks>Main thread only; nested templates and assets come from the store passed in. Every problem
/// is a <see cref="ContentException"/> naming the file, the object path and the field.</remarks>
internal sealed class TemplateReader
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, so "Pos" is refused.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "pos", "rot", "scale", "components", "children", "template", "override" };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _file;
    private readonly ResourceStore _store;
    /// <summary>
    /// Both queues hold JsonElements that read from the open document. Here the element still
    /// includes its "type" key; in the next list NestedRoot is the clone that the override paths
    /// start from.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, GameObject Owner)> _fields = new();
    private readonly List<(GameObject NestedRoot, JsonElement Json)> _overrides = new();
    /// <summary>
    /// Top object of this file, set by the first Node call before it handles the remaining keys, so
    /// Context can pass it to value readers in both passes.
    /// </summary>
    private GameObject? _root;

    private TemplateReader(string file, ResourceStore store)
    {
        _file = file;
        _store = store;
    }

    public static GameObject Read(ResourceFile file) => Parse(file.ReadAllText(), file.FileName, Resources.Store);

    /// <param name="json">The template text.</param>
    /// <param name="fileName">For messages, and the root's default name (last segment without extension).</param>
    /// <param name="store">Resolves nested templates and asset references.</param>
    public static GameObject Parse(string json, string fileName, ResourceStore store)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}: not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}", e) { File = fileName };
        }
        // BindAll must stay inside this block: the queued elements throw once doc is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{fileName}: a template must be a JSON object, got {ValueReaders.Describe(doc.RootElement)}") { File = fileName };
            var reader = new TemplateReader(fileName, store);
            // Backslashes become slashes first, because Path does not split on them on every
            // platform: "Level\Level1.json" gives "Level1".
            var name = Path.GetFileNameWithoutExtension(fileName.Replace('\\', '/').Split('/')[^1]);
            var root = reader.Node(doc.RootElement, null, name);
            reader.BindAll();
            return root;
        }
    }

    private GameObject Node(JsonElement json, GameObject? parent, string defaultName)
    {
        // Name and template are fetched ahead of the loop because they decide how the object is
        // created, wherever they stand in the JSON. No object exists yet, so failures build their
        // path from the parent.
        string? name = null;
        string? template = null;
        if (json.TryGetProperty("name", out var n))
            name = n.ValueKind == JsonValueKind.String ? n.GetString() : throw Fail(Child(parent, defaultName), "name", $"wrong value type: expected a string, got {ValueReaders.Describe(n)}");
        if (json.TryGetProperty("template", out var t))
            template = t.ValueKind == JsonValueKind.String ? t.GetString() : throw Fail(Child(parent, name ?? defaultName), "template", $"wrong value type: expected a resource path, got {ValueReaders.Describe(t)}");

        GameObject obj;
        if (template is not null)
        {
            obj = Runtime.CloneDetached(Nested(parent, name ?? template[(template.LastIndexOf('/') + 1)..], template));
            if (name is not null) obj.Name = name;
        }
        else
        {
            obj = GameObject.CreateDetached(name ?? defaultName);
        }
        // Linking comes before the other keys are read, so an error in a key or a child can report
        // its path from the root.
        if (parent is null) _root = obj;
        else parent.Transform.AddChildRaw(obj.Transform);

        // Keys apply in document order, repeated ones again: a second "pos" replaces the first, a
        // second "children" adds more objects. On a node with a template, components and children
        // are added to the clone.
        foreach (var p in json.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name)) throw Fail(obj, p.Name, $"unknown key (known: {string.Join(", ", NodeKeys)})");
            switch (p.Name)
            {
                case "name" or "template":
                    break;
                case "components":
                    Components(obj, p.Value);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(obj, "children", Wrong("an array of objects", p.Value));
                    foreach (var child in p.Value.EnumerateArray())
                    {
                        if (child.ValueKind != JsonValueKind.Object) throw Fail(obj, "children", Wrong("an array of objects", child));
                        Node(child, obj, "GameObject");
                    }
                    break;
                case "override":
                    if (template is null) throw Fail(obj, "override", "an override needs a \"template\" on the same object");
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(obj, "override", Wrong("an object of object paths", p.Value));
                    // Kept for later because the paths may name children this node has not built
                    // yet.
                    _overrides.Add((obj, p.Value));
                    break;
                default:
                    // Just tag, layer, active, pos, rot and scale arrive here, and ObjectKey
                    // handles all six, so its result needs no check.
                    ObjectKey(obj, p.Name, p.Value);
                    break;
            }
        }
        return obj;
    }

    /// <summary>The per-object keys a node or an override entry may set; false for anything else.</summary>
    private bool ObjectKey(GameObject obj, string key, JsonElement value)
    {
        try
        {
            switch (key)
            {
                case "name":
                    // Reached from Override, since Node deals with "name" itself. The null check
                    // throws inside the try, so it gains file and object like other value
                    // problems.
                    obj.Name = (string?)ValueReaders.For(typeof(string))(value, Context(obj)) ?? throw new ValueProblem("a name cannot be null");
                    return true;
                case "tag":
                    obj.Tag = (string?)ValueReaders.For(typeof(string))(value, Context(obj)) ?? "Untagged";
                    return true;
                case "layer":
                    obj.Layer = (int)ValueReaders.For(typeof(int))(value, Context(obj))!;
                    return true;
                case "active":
                    obj.SetActive((bool)ValueReaders.For(typeof(bool))(value, Context(obj))!);
                    return true;
                case "pos":
                    obj.Transform.LocalPosition = (Vector3)ValueReaders.For(typeof(Vector3))(value, Context(obj))!;
                    return true;
                case "scale":
                    obj.Transform.LocalScale = (Vector3)ValueReaders.For(typeof(Vector3))(value, Context(obj))!;
                    return true;
                case "rot":
                    // Three numbers are Euler angles, such as [0,90,0]. The length test is needed
                    // because ReadQuaternion refuses such an array; it takes four numbers or an
                    // "euler" object.
                    obj.Transform.LocalRotation = value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
                        ? EulerMath.FromEuler((Vector3)ValueReaders.For(typeof(Vector3))(value, Context(obj))!)
                        : ValueReaders.ReadQuaternion(value);
                    return true;
                default:
                    return false;
            }
        }
        catch (ValueProblem p)
        {
            throw Fail(obj, key + p.Where, p.Message);
        }
    }

    private void Components(GameObject obj, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Fail(obj, "components", Wrong("an array of objects", list));
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var where = $"components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) throw Fail(obj, where, Wrong("an object with a \"type\"", c));
            if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Fail(obj, where + ".type", "every component needs a \"type\" naming its class");
            var type = ResolveComponent(obj, where + ".type", typeName.GetString()!);
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw Fail(obj, where + ".type", $"{type.Name} has no parameterless constructor");
            }
            // Attached now but bound later, so a reference from a component listed earlier can
            // already find it.
            obj.AttachComponent(component);
            _fields.Add((component, c, obj));
        }
    }

    private Type ResolveComponent(GameObject obj, string field, string name)
    {
        if (name is "Transform" or "Gatefall.Platform.Transform")
            throw Fail(obj, field, "the Transform is set through \"pos\", \"rot\" and \"scale\", not as a component");
        try
        {
            return ComponentTypes.Resolve(name);
        }
        catch (ContentException e)
        {
            throw Fail(obj, field, e.Message);
        }
    }

    private GameObject Nested(GameObject? parent, string name, string path)
    {
        try
        {
            // The name parameter serves the error path alone. The nested file's message is kept
            // inside the new one, so a deep failure reads as a chain down to the broken file.
            return (GameObject)_store.LoadOrThrow(path, typeof(GameObject));
        }
        catch (ResourceMissingException)
        {
            throw Fail(Child(parent, name), "template", $"unknown template '{path}'");
        }
        catch (ContentException e)
        {
            throw Fail(Child(parent, name), "template", $"template '{path}' could not be loaded: {e.Message}");
        }
    }

    private void BindAll()
    {
        // The queue holds components this file lists; those of a nested template arrive with its
        // clone. Overrides run last, so their values win over fields bound in this loop.
        foreach (var (component, json, owner) in _fields)
        {
            try
            {
                BindingPlan.For(component.GetType()).Bind(component, json, Context(owner), static k => k == "type");
            }
            catch (ValueProblem p)
            {
                throw Fail(owner, component.GetType().Name + p.Where, p.Message);
            }
        }
        foreach (var (nestedRoot, json) in _overrides)
            foreach (var entry in json.EnumerateObject())
                Override(nestedRoot, entry.Name, entry.Value);
    }

    private void Override(GameObject nestedRoot, string path, JsonElement json)
    {
        GameObject target;
        try
        {
            // The clone is passed as both owner and root, so the path is looked up in the nested
            // template and not from the top of this file.
            target = ObjectPaths.Resolve(nestedRoot, nestedRoot, path);
        }
        catch (ValueProblem p)
        {
            throw Fail(nestedRoot, $"override[\"{path}\"]", p.Message);
        }
        if (json.ValueKind != JsonValueKind.Object) throw Fail(target, $"override[\"{path}\"]", Wrong("an object of components and object keys", json));
        foreach (var p in json.EnumerateObject())
        {
            // Object keys are tried first. Other names must be a component class already on the
            // target: an override changes components and does not add them.
            if (ObjectKey(target, p.Name, p.Value)) continue;
            var type = ResolveComponent(target, $"override[\"{path}\"].{p.Name}", p.Name);
            var component = target.GetComponent(type)
                ?? throw Fail(target, $"override[\"{path}\"].{p.Name}", $"the object has no {type.Name} to override");
            if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(target, type.Name, Wrong("an object of fields", p.Value));
            try
            {
                // Nothing is skipped, because the entry's name gave the class and "type" has no
                // special meaning here. The context carries the whole file's root, so references
                // are not limited to the clone.
                BindingPlan.For(type).Bind(component, p.Value, Context(target), skip: null);
            }
            catch (ValueProblem problem)
            {
                throw Fail(target, type.Name + problem.Where, problem.Message);
            }
        }
    }

    private BindContext Context(GameObject owner) => new(owner, _root ?? owner.Transform.Root.GameObject, _store);

    private static string Wrong(string expected, JsonElement got) => $"wrong value type: expected {expected}, got {ValueReaders.Describe(got)}";

    private string Child(GameObject? parent, string name) => parent is null ? name : Describe(parent) + "/" + name;

    private string Describe(GameObject obj) => ObjectPaths.Describe(obj, obj.Transform.Root.GameObject);

    private ContentException Fail(GameObject obj, string? field, string problem) => Fail(Describe(obj), field, problem);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it after ?? and in
    /// conditional expressions as well as in plain throws.
    /// </summary>
    private ContentException Fail(string path, string? field, string problem)
    {
        var where = field is null ? $"object '{path}'" : $"object '{path}', field '{field}'";
        return new ContentException($"{_file}: {where}: {problem}") { File = _file, ObjectPath = path, Field = field };
    }
}
