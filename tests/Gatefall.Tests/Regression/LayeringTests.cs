using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Gatefall.Gameplay;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The layers hold by construction: the game assembly names no physics or window type, the platform no
/// window type, and inside the game, gameplay no screen type. Read from the compiled assemblies (metadata
/// between assemblies, method bodies within one), so a use anywhere counts, and from the project files, so a
/// package cannot be added quietly either.
/// </summary>
public sealed class LayeringTests
{
    private const string Physics = "Jitter2";
    private const string Window = "Raylib-cs";
    // The server stands apart: the game reaches it only over HTTP.
    private const string Server = "Gatefall.LiveOps";

    public static TheoryData<string, string, string[]> Layers() => new()
    {
        // assembly, its project file, packages it must not see
        { "Gatefall.Game", "src/Gatefall/Gatefall.csproj", [Physics, Window, Server] },
        { "Gatefall.Platform", "src/Gatefall.Platform/Gatefall.Platform.csproj", [Window, Server] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_names_no_type_of_a_package_above_or_beside_it(string assembly, string project, string[] forbidden)
    {
        var references = XDocument.Load(SourceTree.PathOf(project.Split('/')))
            .Descendants("PackageReference")
            .Select(r => (string?)r.Attribute("Include") ?? "")
            .Where(name => forbidden.Contains(name, StringComparer.OrdinalIgnoreCase))
            .ToList();
        Assert.True(references.Count == 0, $"{project} references {string.Join(", ", references)}");

        var uses = ForbiddenUses(Assembly.Load(assembly).Location, forbidden);
        Assert.True(uses.Count == 0, $"{assembly} reaches past its layer: {string.Join(", ", uses)}");
    }

    [Fact]
    public void Gameplay_names_no_screen_type()
    {
        // Inside one assembly the metadata has no type references, so read what each gameplay type declares and
        // every member its method bodies touch.
        var uses = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GamePlay).Assembly.GetTypes().Where(t => InNamespace(t, GameplayNamespace)))
        {
            Note(type.BaseType, type, uses);
            foreach (var i in type.GetInterfaces()) Note(i, type, uses);
            foreach (var field in type.GetFields(Declared)) Note(field.FieldType, type, uses);
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method is MethodInfo m) Note(m.ReturnType, type, uses);
                foreach (var p in method.GetParameters()) Note(p.ParameterType, type, uses);
                foreach (var touched in MethodBodyReader.TypesTouched(method)) Note(touched, type, uses);
            }
        }
        Assert.True(uses.Count == 0, "gameplay reaches into the screens: " + string.Join("; ", uses));
    }

    [Fact]
    public void The_body_reader_sees_a_screen_type_where_one_is_used()
    {
        // The screens call the controller, so the same reader over a screen's bodies must find a gameplay type.
        var touched = typeof(Screens.SuccScreen).GetMethods(Declared).SelectMany(MethodBodyReader.TypesTouched).ToList();
        Assert.Contains(typeof(GamePlay), touched);
    }

    [Fact]
    public void The_metadata_reader_sees_a_package_type_where_one_is_used()
    {
        // The desktop host draws with the window package; if the reader missed it, the checks above would pass vacuously.
        var uses = ForbiddenUses(typeof(Desktop.Host.WindowHost).Assembly.Location, [Window]);
        Assert.Contains(uses, u => u.StartsWith("Raylib_cs.", StringComparison.Ordinal));
    }

    /// <summary>Assembly references to <paramref name="packages"/> and every type referenced from them, as "Namespace.Type".</summary>
    private static List<string> ForbiddenUses(string path, string[] packages)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var forbiddenRefs = new HashSet<AssemblyReferenceHandle>();
        var uses = new List<string>();
        foreach (var h in md.AssemblyReferences)
        {
            var name = md.GetString(md.GetAssemblyReference(h).Name);
            if (!packages.Contains(name, StringComparer.OrdinalIgnoreCase)) continue;
            forbiddenRefs.Add(h);
            uses.Add("assembly " + name);
        }
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            if (Scope(md, t) is { } scope && forbiddenRefs.Contains(scope))
                uses.Add(md.GetString(t.Namespace) + "." + md.GetString(t.Name));
        }
        return uses;
    }

    // A nested type's scope is its enclosing type reference; the assembly is found at the outermost one.
    private static AssemblyReferenceHandle? Scope(MetadataReader md, TypeReference t)
    {
        while (t.ResolutionScope.Kind == HandleKind.TypeReference)
            t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
        return t.ResolutionScope.Kind == HandleKind.AssemblyReference ? (AssemblyReferenceHandle)t.ResolutionScope : null;
    }

    private const string GameplayNamespace = "Gatefall.Gameplay", ScreensNamespace = "Gatefall.Screens";

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static bool InNamespace(Type t, string ns) =>
        t.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    private static void Note(Type? used, Type user, SortedSet<string> uses)
    {
        if (used is null) return;
        if (used.HasElementType) { Note(used.GetElementType(), user, uses); return; }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
            foreach (var a in used.GetGenericArguments()) Note(a, user, uses);
        if (InNamespace(used, ScreensNamespace)) uses.Add($"{user.FullName} uses {used.FullName}");
    }
}
