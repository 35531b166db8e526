using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The layers hold by construction: the game assembly names no physics or window type, and the platform no
/// window type. Read from the compiled assemblies' metadata, so a use anywhere (a field, a call, a generic
/// argument, an attribute) counts, and from the project files, so a package cannot be added quietly either.
/// </summary>
public sealed class LayeringTests
{
    private const string Physics = "Jitter2";
    private const string Window = "Raylib-cs";

    public static TheoryData<string, string, string[]> Layers() => new()
    {
        // assembly, its project file, packages it must not see
        { "Gatefall.Game", "src/Gatefall/Gatefall.csproj", [Physics, Window] },
        { "Gatefall.Platform", "src/Gatefall.Platform/Gatefall.Platform.csproj", [Window] },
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
}
