using Engine.Rendering;
using Packages.Tweening;
using System.Numerics;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>The cable's tail light: follows the tail as the cable grows and glows once the plug is in a final socket.</summary>
public sealed class Bulb : Component
{
    /// <summary>The names the renderer's own copies of the skins' bulb materials carry.</summary>
    public static readonly string[] BulbMaterialNames =
    {
        "yellow (Instance)", "skins_TEX (Instance)", "pink (Instance)", "turquoise (Instance)", "yellowTransparent (Instance)",
    };

    public const float GlideSeconds = 0.35f;

    [Designer] private SceneObject? lightEffect;
    [Designer] private Material? glossyBulbMaterial;

    private MeshRenderer? bulbRenderer;

    public SceneObject? LightEffect { get => lightEffect; set => lightEffect = value; }
    public Material? GlossyBulbMaterial { get => glossyBulbMaterial; set => glossyBulbMaterial = value; }
    public MeshRenderer? Renderer => bulbRenderer;

    /// <summary>True once lit (the light effect is showing).</summary>
    public bool IsLit => lightEffect is { IsAlive: true, ActiveSelf: true };

    protected override void Awake()
    {
        bulbRenderer = GetComponent<MeshRenderer>();
    }

    /// <summary>Glides onto the new tail's centre, then turns to its orientation.</summary>
    public void MoveToLocalOrigin()
    {
        var t = Transform;
        t.TweenLocalMove(Vector3.Zero, GlideSeconds).OnComplete(() =>
        {
            if (t.IsAlive) t.TweenLocalRotate(Vector3.Zero, GlideSeconds, RotateMode.Fast);
        });
    }

    public void LightUp()
    {
        if (lightEffect is null || !lightEffect.IsAlive) return;
        AudioManager.PlaySfx(GameSounds.BulbLit, 1f);
        ChangeLightMaterial();
        lightEffect.SetActive(true);
    }

    /// <summary>Swaps every bulb-coloured slot of the renderer's own materials for the glowing one.</summary>
    public void ChangeLightMaterial()
    {
        if (bulbRenderer is null || glossyBulbMaterial is null) return;
        var materials = bulbRenderer.Materials;
        for (int i = 0; i < materials.Length; i++)
            if (IsABulbMaterial(materials[i])) materials[i] = glossyBulbMaterial;
        bulbRenderer.Materials = materials;
    }

    public static bool IsABulbMaterial(Material? material)
    {
        if (material is null) return false;
        foreach (var name in BulbMaterialNames)
            if (string.Equals(material.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
