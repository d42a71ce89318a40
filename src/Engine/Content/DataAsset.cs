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

    public override string ToString() => Name;
}
