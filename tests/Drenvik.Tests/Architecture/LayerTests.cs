/*
 * Guards the layering in two ways: one test reads the references of the built assemblies, the
 * other searches the source text for uses of a library. The second is needed because an assembly
 * may be allowed a library that just one of its folders should touch. Both gather the offenders
 * first, so a failure names them all.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Drenvik.Tests.Architecture;

/// <summary>The layers of docs/ARCHITECTURE.md: each assembly uses only those below it, and only two folders speak to the libraries.</summary>
public sealed class LayerTests
{
    // assembly, the assemblies of ours and the libraries it may reference
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Engine", new[] { "Jitter2", "Raylib-cs" } },
        { "Packages", new[] { "Engine" } },
        { "Tovask", new[] { "Engine", "Packages" } },
        { "_Drenvik_", new[] { "Engine", "Packages", "Tovask" } },
        { "Drenvik.Drills", new[] { "Engine", "Packages", "Tovask", "_Drenvik_" } },
        { "drenvik", new[] { "Engine", "Packages", "Tovask", "_Drenvik_", "Drenvik.Drills", "System.CommandLine", "Raylib-cs" } },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var loaded = Assembly.Load(assembly);
        // Platform assemblies are dropped by name. System.CommandLine shares their prefix but is
        // kept, so a layer must list it to use it.
        var references = loaded.GetReferencedAssemblies()
            .Select(r => r.Name!)
            .Where(n => !n.StartsWith("System.", StringComparison.Ordinal) || n == "System.CommandLine")
            .Where(n => n is not ("System" or "mscorlib" or "netstandard") && !n.StartsWith("Microsoft.", StringComparison.Ordinal))
            .ToList();
        // Only extras count: an allowed assembly that is not referenced passes, while Engine
        // referencing Packages would leave "Packages" here.
        var strangers = references.Except(allowed).ToList();
        Assert.True(strangers.Count == 0, $"{assembly} references {string.Join(", ", strangers)}, which its layer may not use.");
    }

    // library, the one folder under src/ whose files may use it
    [Theory]
    [InlineData("Jitter2", "src/Engine/Physics/")]
    [InlineData("Raylib_cs", "src/Engine/Rendering/Raylib/")]
    public void Only_one_folder_speaks_to_a_library(string library, string folder)
    {
        var root = RepositoryRoot();
        if (root is null) return; // a test run outside a checkout has no sources to look at
        // Matches using directives, including global, static and alias forms such as "using R =
        // Raylib_cs.Raylib;", and qualified names such as "Jitter2.World" anywhere in the text,
        // comments included.
        var pattern = new Regex($@"^\s*(global\s+)?using\s+(static\s+)?(\w+\s*=\s*)?{Regex.Escape(library)}\b|\b{Regex.Escape(library)}\.\w", RegexOptions.Multiline);
        // Paths are made relative with forward slashes so that the folder prefix compares alike on
        // every platform.
        var offenders = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/") && !f.StartsWith(folder, StringComparison.Ordinal))
            .Where(f => pattern.IsMatch(File.ReadAllText(Path.Combine(root, f))))
            .ToList();
        Assert.True(offenders.Count == 0, $"{library} is used outside {folder}: {string.Join(", ", offenders)}");
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Drenvik.slnx; above the
    /// drive's root GetDirectoryName gives null, which ends the search.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Drenvik.slnx"))) return dir;
        return null;
    }
}
