namespace Engine.Core;

/// <summary>
/// Marks a designer field: copied when an object is cloned, set from scene and asset files.
/// References to objects inside a cloned hierarchy are remapped to the copies.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerAttribute : Attribute { }

/// <summary>Marks a plain class whose designer fields are copied by value when it sits in a designer field (a record inside a list, say).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class DesignerRecordAttribute : Attribute { }
