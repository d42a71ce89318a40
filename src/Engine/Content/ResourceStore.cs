using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Data assets of one run, read from "Resources/&lt;path&gt;.json" under the content folder once and cached.
/// Assets made in code can be registered under a path too (tests, generated content).
/// </summary>
public sealed class ResourceStore
{
    private readonly Runtime runtime;
    /// <summary>
    /// Keyed by resource path, with '/' between folders and no extension, as in "Skins/Red"; case
    /// matters.
    /// </summary>
    private readonly Dictionary<string, DataAsset> cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a class name without namespace to its type. Touch it and typesScanned only under the
    /// lock taken in FindAssetType.
    /// </summary>
    private static readonly Dictionary<string, Type> assetTypes = new(StringComparer.Ordinal);
    private static bool typesScanned;

    /// <summary>Keys of an asset file that are not fields: its class, and the schema an editor checks it against.</summary>
    private static readonly HashSet<string> HeaderKeys = new(StringComparer.Ordinal) { "type", "$schema" };

    public ResourceStore(Runtime runtime, string contentDirectory)
    {
        this.runtime = runtime;
        ContentDirectory = contentDirectory;
    }

    public string ContentDirectory { get; }
    public string ResourcesDirectory => System.IO.Path.Combine(ContentDirectory, "Resources");

    /// <summary>The store of a run, created over the default content folder if none was set up.</summary>
    public static ResourceStore Of(Runtime runtime)
    {
        var store = runtime.GetService<ResourceStore>();
        if (store is null)
        {
            store = new ResourceStore(runtime, Hosting.AppPaths.DefaultContentDirectory());
            // Storing the new store in the run makes later calls share its cache.
            runtime.SetService(store);
        }
        return store;
    }

    private readonly List<(string Path, Type Type)> required = new();
    private readonly List<(string Folder, Type Type)> requiredFolders = new();

    /// <summary>Declares that the game cannot start without the asset at <paramref name="path"/>, of <paramref name="type"/>; the content check reports it missing.</summary>
    public void Require(string path, Type type)
    {
        if (!required.Contains((path, type))) required.Add((path, type));
    }

    /// <summary>Declares that <paramref name="folder"/> must hold at least one asset of <paramref name="type"/>.</summary>
    public void RequireSome(string folder, Type type)
    {
        if (!requiredFolders.Contains((folder, type))) requiredFolders.Add((folder, type));
    }

    private readonly List<(string Path, Type Type, string Fallback)> expected = new();

    /// <summary>
    /// Declares an asset the game reads when it is there and does without when it is not: the content check warns,
    /// once, that it is missing and what the game does instead (<paramref name="fallback"/>).
    /// </summary>
    public void Expect(string path, Type type, string fallback)
    {
        if (!expected.Any(e => e.Path == path)) expected.Add((path, type, fallback));
    }

    private readonly List<(string Folder, Func<IReadOnlyList<(string Path, DataAsset Asset)>, IEnumerable<ContentError>> Rule)> folderRules = new();

    /// <summary>
    /// A rule over the assets of <paramref name="folder"/> (and its sub-folders) taken together, for what no single
    /// file can be judged by; what it returns the content check gives as warnings.
    /// </summary>
    public void WarnAcross(string folder, Func<IReadOnlyList<(string Path, DataAsset Asset)>, IEnumerable<ContentError>> rule) =>
        folderRules.Add((folder, rule));

    public IReadOnlyList<(string Path, Type Type)> RequiredAssets => required;
    internal IReadOnlyList<(string Folder, Func<IReadOnlyList<(string Path, DataAsset Asset)>, IEnumerable<ContentError>> Rule)> FolderRules => folderRules;
    public IReadOnlyList<(string Path, Type Type, string Fallback)> ExpectedAssets => expected;
    public IReadOnlyList<(string Folder, Type Type)> RequiredFolders => requiredFolders;

    /// <summary>
    /// Replaces whatever is cached under the path and does not call OnLoaded. An empty name is
    /// filled from the last path segment, so "Skins/Red" gives "Red".
    /// </summary>
    public void Register(string path, DataAsset asset)
    {
        asset.Path = path;
        if (asset.Name.Length == 0) asset.Name = System.IO.Path.GetFileName(path);
        cache[path] = asset;
    }

    public bool Exists(string path) => cache.ContainsKey(path) || File.Exists(FileOf(path));

    public string FileOf(string path) => System.IO.Path.Combine(ResourcesDirectory, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");

    public T Load<T>(string path) where T : DataAsset =>
        Load(path, typeof(T)) as T ?? throw new ContentException(new ContentError(path, "", "", $"is not a {typeof(T).Name}"));

    /// <summary>
    /// Null stands for a missing asset; a file that exists but has errors still throws from Load.
    /// </summary>
    public T? TryLoad<T>(string path) where T : DataAsset => Exists(path) ? Load(path, typeof(T)) as T : null;

    public DataAsset Load(string path, Type expected)
    {
        // A cached asset is returned without comparing it to expected, so callers must test the
        // type themselves, as the generic methods do with "as T".
        if (cache.TryGetValue(path, out var cached)) return cached;
        var errors = new List<ContentError>();
        var asset = Read(path, errors, checkOnly: false);
        if (errors.Count > 0 || asset is null) throw new ContentException(errors.Count > 0 ? errors : new List<ContentError> { new(RelativeFile(path), "", "", "could not be read") });
        if (!expected.IsInstanceOfType(asset))
            throw new ContentException(new ContentError(RelativeFile(path), "", "type", $"is a {asset.GetType().Name} where a {expected.Name} is needed"));
        return asset;
    }

    /// <summary>Every asset of type T directly in <paramref name="folder"/> and its sub-folders, ordered by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : DataAsset
    {
        var result = new List<T>();
        // The set merges a path found both on disk and in the cache. It is also filled completely
        // before the first Load, because Load adds to the cache, and a dictionary must not grow
        // while its keys are enumerated.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        var dir = System.IO.Path.Combine(ResourcesDirectory, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
                paths.Add(ToResourcePath(file));
        foreach (var key in cache.Keys)
            if (key.StartsWith(folder + "/", StringComparison.Ordinal)) paths.Add(key);
        // Loading as DataAsset lets assets of other kinds pass and be filtered out here, but one
        // broken file makes the whole call throw.
        foreach (var p in paths)
            if (Load(p, typeof(DataAsset)) is T t) result.Add(t);
        return result;
    }

    /// <summary>
    /// Lists files only, not assets registered in code. The ordinal sort makes the order
    /// independent of the file system.
    /// </summary>
    public IEnumerable<string> AllResourcePaths()
    {
        if (!Directory.Exists(ResourcesDirectory)) yield break;
        foreach (var file in Directory.EnumerateFiles(ResourcesDirectory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return ToResourcePath(file);
    }

    private string ToResourcePath(string file)
    {
        var rel = System.IO.Path.GetRelativePath(ResourcesDirectory, file);
        // Cuts the five characters of ".json", so "Skins/Red.json" becomes "Skins/Red", the form
        // used as cache key.
        return rel[..^".json".Length].Replace(System.IO.Path.DirectorySeparatorChar, '/');
    }

    private string RelativeFile(string path) => "Resources/" + path + ".json";

    /// <summary>Reads (and with <paramref name="checkOnly"/> false, caches) one asset file, collecting its problems.</summary>
    internal DataAsset? Read(string path, List<ContentError> errors, bool checkOnly)
    {
        var file = RelativeFile(path);
        string text;
        if (ContentReader.ReadFile(FileOf(path), out text) is string problem)
        {
            errors.Add(new ContentError(file, "", "", problem));
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ContentReader.DocumentOptions); }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, "", "", ContentReader.SyntaxProblem(e)));
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (ContentReader.BrokenText(root) is string at)
            {
                errors.Add(new ContentError(file, "", at, "holds text that is not well-formed (a lone surrogate escape)"));
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file, "", "", "must hold one JSON object"));
                return null;
            }
            if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                errors.Add(new ContentError(file, "", "type", "is missing: name the asset's class"));
                return null;
            }
            var type = FindAssetType(typeName.GetString()!);
            if (type is null)
            {
                errors.Add(new ContentError(file, "", "type", $"names \"{typeName.GetString()}\", which is not a kind of data asset"));
                return null;
            }
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.Name = System.IO.Path.GetFileName(path);
            asset.Path = path;
            // Cache before reading fields so assets that refer to each other resolve.
            if (!checkOnly) cache[path] = asset;
            var context = new ContentContext(runtime, file, errors) { CheckOnly = checkOnly };
            int before = errors.Count;
            ContentReader.Populate(asset, root, context, skip: HeaderKeys);
            if (errors.Count == before)
            {
                foreach (var (name, member) in ContentReader.MemberMap(type))
                    if (member.IsDefined(typeof(ContentRequiredAttribute), true) && ContentRequiredAttribute.IsMissing(ContentReader.Get(asset, member)))
                        errors.Add(new ContentError(file, "", name, "is required and not given"));
                foreach (var (field, message) in asset.Problems()) errors.Add(new ContentError(file, "", field, message));
            }
            if (errors.Count > before)
            {
                cache.Remove(path);
                return null;
            }
            if (!checkOnly) asset.OnLoaded();
            return asset;
        }
    }

    /// <summary>Looks up the kinds of data asset now (a start-up does it ahead, off the main thread), not at the first load.</summary>
    public static void ScanAssetTypes()
    {
        lock (assetTypes)
        {
            if (!typesScanned) { ScanTypes(); typesScanned = true; }
        }
    }

    /// <summary>
    /// Returns null if the name is still unknown after a rescan. Each miss costs a full scan, while
    /// a known name is a plain lookup.
    /// </summary>
    public static Type? FindAssetType(string name)
    {
        lock (assetTypes)
        {
            if (!typesScanned) { ScanTypes(); typesScanned = true; }
            if (assetTypes.TryGetValue(name, out var t)) return t;
            // An assembly loaded after the first scan (the game's) may hold it.
            ScanTypes();
            return assetTypes.TryGetValue(name, out t) ? t : null;
        }
    }

    private static void ScanTypes()
    {
        foreach (var t in AssetTypesIn(LoadedAndReferencedAssemblies(AppDomain.CurrentDomain.GetAssemblies())))
            assetTypes.TryAdd(t.Name, t);
    }

    /// <summary>The kinds of data asset a program made of <paramref name="root"/> and what it references can read.</summary>
    public static List<Type> AssetTypesOf(System.Reflection.Assembly root) => AssetTypesIn(LoadedAndReferencedAssemblies(new[] { root }));

    private static List<Type> AssetTypesIn(List<System.Reflection.Assembly> assemblies)
    {
        var result = new List<Type>();
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(DataAsset).IsAssignableFrom(t)) result.Add(t);
        }
        return result;
    }

    /// <summary>
    /// The assemblies and everything they reference: an assembly whose asset types nothing has
    /// touched yet (the framework's, while only the game's start-up ran) is not loaded on its own.
    /// </summary>
    private static List<System.Reflection.Assembly> LoadedAndReferencedAssemblies(IEnumerable<System.Reflection.Assembly> start)
    {
        var result = new List<System.Reflection.Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<System.Reflection.Assembly>(start);
        while (pending.Count > 0)
        {
            var asm = pending.Dequeue();
            if (!seen.Add(asm.FullName ?? asm.GetName().Name ?? "")) continue;
            result.Add(asm);
            if (asm.IsDynamic || IsPlatformAssembly(asm.GetName().Name)) continue;
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                if (IsPlatformAssembly(reference.Name) || seen.Contains(reference.FullName)) continue;
                try { pending.Enqueue(System.Reflection.Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return result;
    }

    /// <summary>
    /// Goes by prefix, so "System.Text.Json" counts as platform; so does an assembly without a
    /// name.
    /// </summary>
    private static bool IsPlatformAssembly(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "mscorlib" || name == "netstandard";
}
