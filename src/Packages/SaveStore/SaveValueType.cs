namespace Packages.SaveStore;

/// <summary>The kinds of value the store keeps; each is written into the file beside its value.</summary>
public enum SaveValueType
{
    Bool,
    Int,
    Float,
    Double,
    String,
}
