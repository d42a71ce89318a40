/*
 * Checks the split between the materials a renderer shares and the copies it owns. Each test
 * builds a renderer, reads or assigns its materials, then asks GetDrawMaterial what a slot draws
 * with. Reading Materials has an effect, since it replaces the shared materials with named copies,
 * so the order of reads and asserts matters.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialInstanceTests
{
    private static MeshRenderer Bulb(params Material[] materials)
    {
        // The host is not kept, so what counts is the state its constructor sets up before the
        // scene object is made.
        new HeadlessHost();
        var r = new SceneObject("Bulb").AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Sphere();
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Reading_materials_makes_named_copies_once_and_leaves_the_shared_ones_alone()
    {
        var yellow = new Material("yellow", Color.Yellow);
        var glass = new Material("glass");
        var r = Bulb(yellow, glass);

        var first = r.Materials;
        var second = r.Materials;

        Assert.Equal(new[] { "yellow (Instance)", "glass (Instance)" }, first.Select(m => m.Name));
        Assert.NotSame(yellow, first[0]);
        Assert.Equal(Color.Yellow, first[0].Color);
        Assert.Same(first[0], second[0]);
        // The array is new on each read while the copies in it are the same, so writing to a slot
        // changes nothing until the array is assigned back.
        Assert.NotSame(first, second);
        Assert.Equal("yellow", yellow.Name);
        // The copies are what the renderer draws from now on.
        Assert.Same(first[0], r.GetDrawMaterial(0));
    }

    [Fact]
    public void Assigning_the_array_back_changes_what_is_drawn_per_slot()
    {
        var glossy = new Material("glossyBulb") { Emission = new Color(1, 0.9f, 0.4f) };
        var r = Bulb(new Material("yellow"), new Material("metal"));

        var slots = r.Materials;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Name == "yellow (Instance)") slots[i] = glossy;
        r.Materials = slots;

        Assert.Same(glossy, r.GetDrawMaterial(0));
        Assert.Equal("metal (Instance)", r.GetDrawMaterial(1).Name);
        // A material assigned whole is copied again on the next per-renderer read, like any other.
        Assert.Equal("glossyBulb (Instance)", r.Materials[0].Name);
    }

    [Fact]
    public void Changing_a_copy_does_not_touch_other_renderers_sharing_the_material()
    {
        var shared = new Material("pink", Color.White);
        var a = Bulb(shared);
        var b = new SceneObject("Other").AddComponent<MeshRenderer>();
        b.SharedMaterial = shared;

        // The read gives this renderer its own copy first, so the colour lands on that copy and
        // not on the shared material.
        a.Materials[0].Color = Color.Red;

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.GetDrawMaterial(0));
    }

    [Fact]
    public void An_empty_material_slot_is_refused_and_the_old_materials_stay()
    {
        var r = Bulb(new Material("yellow"));
        // The null is refused by the setter itself, before it replaces anything, which is why slot
        // 0 still draws yellow below.
        var ex = Assert.Throws<ArgumentException>(() => r.SharedMaterials = new Material[] { null! });
        Assert.Contains("slot 0", ex.Message);
        Assert.Equal("yellow", r.GetDrawMaterial(0).Name);
    }
}
