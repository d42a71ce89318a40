using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh. <see cref="Materials"/> hands out this renderer's
/// own copies (named "&lt;name&gt; (Instance)"), made on first read; <see cref="SharedMaterials"/> the shared ones.
/// </summary>
public sealed class MeshRenderer : Component, IEngineComponent
{
    [Designer] private Material[] materials = Array.Empty<Material>();
    private readonly List<Material> ownCopies = new();

    [Designer] public Mesh? Mesh { get; set; }

    /// <summary>Whether it throws a shadow (it always receives them); broad surfaces nothing stands under can leave it off.</summary>
    [Designer] public bool CastShadows { get; set; } = true;

    /// <summary>Off hides the object without disabling the component.</summary>
    [Designer] public bool Visible { get; set; } = true;

    public int MaterialCount => materials.Length;

    /// <summary>A new array of the materials as assigned (no copies are made); assigning replaces them.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set => materials = CheckMaterials(value);
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (materials.Length == 0) materials = new[] { value };
            else materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copies, made on first read of each slot; a new array every call.
    /// Assigning an array back changes what is drawn.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (ownCopies.Contains(m)) continue;
                var copy = new Material(m) { Name = m.Name + " (Instance)" };
                ownCopies.Add(copy);
                materials[i] = copy;
            }
            return (Material[])materials.Clone();
        }
        set => materials = CheckMaterials(value);
    }

    /// <summary>The first per-renderer copy (see <see cref="Materials"/>).</summary>
    public Material? Material
    {
        get => materials.Length == 0 ? null : Materials[0];
        set => SharedMaterial = value;
    }

    /// <summary>The material drawn in a slot, without making copies (for backends).</summary>
    public Material GetDrawMaterial(int slot) => materials[slot];

    private Material[] CheckMaterials(Material[]? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        for (int i = 0; i < value.Length; i++)
            if (value[i] is null) throw new ArgumentException($"Material slot {i} of the renderer on '{Name}' is empty.");
        return (Material[])value.Clone();
    }

    void IEngineComponent.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);
    void IEngineComponent.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
