using Engine.Core;

namespace Engine.Content;

/// <summary>Checks every scene of the build list and every data asset file, collecting all problems.</summary>
public static class ContentValidator
{
    public static List<ContentError> Validate(Runtime runtime)
    {
        var errors = new List<ContentError>();
        for (int i = 0; i < runtime.Scenes.SceneCount; i++)
            if (runtime.Scenes.GetScene(i) is JsonScene scene) scene.Validate(runtime, errors);

        var store = ResourceStore.Of(runtime);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in store.AllResourcePaths())
        {
            var asset = store.Read(path, errors, checkOnly: true);
            if (asset is null) continue;
            // Two assets of one folder with the same name would share save keys and shop slots.
            var folder = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
            var key = folder + "|" + asset.Name;
            if (names.TryGetValue(key, out var other))
                errors.Add(new ContentError("Resources/" + path + ".json", "", "name", $"\"{asset.Name}\" is also the name of Resources/{other}.json"));
            else names[key] = path;
        }
        return errors;
    }
}
