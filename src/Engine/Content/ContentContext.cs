using Engine.Core;

namespace Engine.Content;

/// <summary>Where a value is being read from, and where its problems are reported.</summary>
public sealed class ContentContext
{
    public ContentContext(Runtime runtime, string file, List<ContentError> errors)
    {
        Runtime = runtime;
        File = file;
        Errors = errors;
    }

    public Runtime Runtime { get; }
    public string File { get; }
    public string Entry { get; set; } = "";
    public List<ContentError> Errors { get; }

    /// <summary>Only check values; do not load assets or build templates (used by validation where loading is costly).</summary>
    public bool CheckOnly { get; init; }

    /// <summary>References to scene objects by "@Name", bound once every object of the scene exists.</summary>
    public List<(string Name, Action<SceneObject?> Bind, string Field)> LateBindings { get; } = new();

    public void Error(string field, string message) => Errors.Add(new ContentError(File, Entry, field, message));
}
