namespace Engine.Content;

/// <summary>
/// A named, designer-edited data object loaded from the content folder by path. Loaded once
/// and cached, so run-time state kept in an asset is shared by all its users for the whole run.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: its file name without extension, unless the file says otherwise.</summary>
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from ("Skins/Red"), or empty for assets made in code.</summary>
    public string Path { get; internal set; } = "";

    /// <summary>Called once after the asset's fields were read.</summary>
    public virtual void OnLoaded() { }

    /// <summary>
    /// Rules between fields that a range per field cannot state (ascending rows, a maximum above its minimum),
    /// as the field and what is wrong with it. The content check reports them, and such an asset is not loaded.
    /// </summary>
    public virtual IEnumerable<(string Field, string Message)> Problems() => Array.Empty<(string, string)>();

    public override string ToString() => Name;
}
