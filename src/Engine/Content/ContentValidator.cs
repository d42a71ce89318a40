using Engine.Core;

namespace Engine.Content;

/// <summary>Checks every scene of the build list and every data asset file, collecting all problems.</summary>
public static class ContentValidator
{
    /// <summary>
    /// Every problem that stops the game; with <paramref name="warnings"/>, also what it can do without but
    /// players would miss (an optional file that is not there, with what the game does instead).
    /// </summary>
    public static List<ContentError> Validate(Runtime runtime, List<ContentError>? warnings = null)
    {
        var errors = new List<ContentError>();
        for (int i = 0; i < runtime.Scenes.SceneCount; i++)
            if (runtime.Scenes.GetScene(i) is JsonScene scene) Guarded(scene.RelativeFile, errors, () => scene.Validate(runtime, errors));

        var store = ResourceStore.Of(runtime);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
        var assets = new List<(string Path, DataAsset Asset)>();
        foreach (var path in store.AllResourcePaths())
        {
            DataAsset? asset = null;
            Guarded("Resources/" + path + ".json", errors, () => asset = store.Read(path, errors, checkOnly: true));
            if (asset is null) continue;
            kinds[path] = asset.GetType();
            assets.Add((path, asset));
            // Two assets of one folder with the same name would share save keys and shop slots.
            var folder = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
            var key = folder + "|" + asset.Name;
            if (names.TryGetValue(key, out var other))
                errors.Add(new ContentError("Resources/" + path + ".json", "", "name", $"\"{asset.Name}\" is also the name of Resources/{other}.json"));
            else names[key] = path;
        }
        CheckRequired(store, kinds, errors);
        CheckExpected(store, kinds, errors, warnings);
        if (warnings is not null)
            foreach (var (folder, rule) in store.FolderRules)
                Guarded("Resources/" + folder + "/", errors, () => warnings.AddRange(rule(assets.Where(a => a.Path.StartsWith(folder + "/", StringComparison.Ordinal)).ToList())));
        return errors;
    }

    /// <summary>The check itself never fails: whatever a file makes it throw is reported against that file.</summary>
    private static void Guarded(string file, List<ContentError> errors, Action check)
    {
        try { check(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.Add(new ContentError(file, "", "", $"could not be checked ({e.GetType().Name}: {e.Message})"));
        }
    }

    /// <summary>What the game loads unconditionally at start must be there, and be of its kind: a missing one would stop the start.</summary>
    private static void CheckRequired(ResourceStore store, Dictionary<string, Type> kinds, List<ContentError> errors)
    {
        foreach (var (path, type) in store.RequiredAssets)
        {
            var file = "Resources/" + path + ".json";
            if (kinds.TryGetValue(path, out var kind))
            {
                if (!type.IsAssignableFrom(kind)) errors.Add(new ContentError(file, "", "type", $"is {kind.Name}, where the game needs a {type.Name}"));
            }
            else if (!store.Exists(path)) errors.Add(new ContentError(file, "", "", $"is missing: the game needs this {type.Name} to start"));
        }
        foreach (var (folder, type) in store.RequiredFolders)
        {
            bool any = kinds.Any(k => k.Key.StartsWith(folder + "/", StringComparison.Ordinal) && type.IsAssignableFrom(k.Value));
            bool failed = errors.Any(e => e.File.StartsWith("Resources/" + folder + "/", StringComparison.Ordinal));
            if (!any && !failed) errors.Add(new ContentError("Resources/" + folder + "/", "", "", $"holds no {type.Name}: the game needs at least one"));
        }
    }

    /// <summary>An optional asset of another kind is a mistake; one that is missing only costs what its fallback says.</summary>
    private static void CheckExpected(ResourceStore store, Dictionary<string, Type> kinds, List<ContentError> errors, List<ContentError>? warnings)
    {
        foreach (var (path, type, fallback) in store.ExpectedAssets)
        {
            var file = "Resources/" + path + ".json";
            if (kinds.TryGetValue(path, out var kind))
            {
                if (!type.IsAssignableFrom(kind)) errors.Add(new ContentError(file, "", "type", $"is {kind.Name}, where the game looks for a {type.Name}"));
            }
            else if (!store.Exists(path) && !errors.Any(e => e.File == file)) warnings?.Add(new ContentError(file, "", "", "is missing: " + fallback));
        }
    }
}
