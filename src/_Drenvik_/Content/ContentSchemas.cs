using Engine.Content;
using Engine.Hosting;

namespace _Drenvik_.Content;

/// <summary>
/// The game's content schemas (content/Schemas): made on a throw-away runtime set up as the content
/// check sets one up, so they describe exactly the templates and asset kinds the check knows.
/// </summary>
public static class ContentSchemas
{
    /// <summary>Where the schemas sit inside a content folder.</summary>
    public const string Folder = "Schemas";

    public static IReadOnlyList<(string File, string Text)> Generate(string contentDirectory)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "drenvik-schemas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var context = new HostContext { DataDirectory = dataDirectory, ContentDirectory = contentDirectory, Headless = true };
            var host = new HeadlessHost(context: context, strict: false);
            new DrenvikGame().Configure(host.Runtime, context);
            return ContentSchema.Generate(host.Runtime, ResourceStore.AssetTypesOf(typeof(DrenvikGame).Assembly));
        }
        finally
        {
            try { if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The schema a content file is checked against, by its path inside the content folder ("Scenes/Level1.json").</summary>
    public static string? SchemaFor(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (path.StartsWith("Scenes/", StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal)) return ContentSchema.SceneFile;
        if (path.StartsWith("Resources/", StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal)) return ContentSchema.AssetFile;
        return null;
    }
}
