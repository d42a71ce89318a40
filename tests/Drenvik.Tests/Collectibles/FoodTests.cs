/*
 * Checks food from lighting up to being eaten. The constructor builds a LevelObjectKit, which
 * supplies host, plug and cable, and one food item, then leaves play so that the tests can write
 * the recorded head position themselves. Lighting tests move that position and run frames; eating
 * tests call OnTriggerEnter directly with a chosen collider and then let time pass for the flight
 * and the growth. Food, gem and haptic results are read from the kit's static members.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.CableManagement;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Engine.Rendering;
using Packages.Haptics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Collectibles;

public sealed class FoodTests : IDisposable
{
    private static readonly Vector3 FoodAt = new(1, 0.5f, 20);
    /// <summary>
    /// Not readonly, because one test replaces it with a kit whose cable is already at its maximum
    /// length. Dispose then releases whichever kit is current.
    /// </summary>
    private LevelObjectKit kit = new();
    private readonly Material glossy = new("glossy");
    private readonly Food food;
    private readonly MeshRenderer renderer;
    private readonly SceneObject light;

    public FoodTests()
    {
        (food, renderer, light) = MakeFood(glossy);
        // Out of play the steering leaves the recorded head position to the test.
        GameStateManager.CurrentState = GameState.Menu;
        // This is 20 units from the food, well outside its distance of 5, so each test starts with
        // the food dark.
        GameplayManager.CurrentPositionOfCable = new Vector3(1, 0.5f, 0);
    }

    private static (Food, MeshRenderer, SceneObject) MakeFood(Material glossy)
    {
        var o = new SceneObject("Food");
        // The object stays inactive until its fields are filled in, so whatever runs on activation
        // finds the light, distance and material already set.
        o.SetActive(false);
        o.Transform.Position = FoodAt;
        var renderer = o.AddComponent<MeshRenderer>();
        // Two materials, because lighting up must replace slot 0 and leave slot 1 alone.
        renderer.SharedMaterials = new[] { new Material("food"), new Material("leaf") };
        o.AddComponent<SphereCollider>().IsTrigger = true;
        var light = new SceneObject("Light", o.Transform);
        light.SetActive(false);
        var food = o.AddComponent<Food>();
        food.lightEffect = light;
        food.distanceToTurnOn = 5f;
        food.glossyBulbMaterial = glossy;
        o.SetActive(true);
        return (food, renderer, light);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The comparison is strict: exactly 5 units away stays dark and 4.99 lights up. One frame at
    /// the far position comes first, to show the food was dark before the head moved.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(5f, false)]
    [InlineData(4.99f, true)]
    public void Lights_up_on_the_first_step_the_head_is_nearer_than_the_distance(float distance, bool lit)
    {
        kit.Host.RunFrame();
        Assert.False(food.IsLit);

        GameplayManager.CurrentPositionOfCable = FoodAt - new Vector3(0, 0, distance);
        kit.Host.RunFor(0.02);

        Assert.Equal(lit, light.ActiveSelf);
        // The suffix is removed because the renderer may hold its own copy of a material, with the
        // suffix added to the name.
        Assert.Equal(lit ? "glossy" : "food", renderer.SharedMaterials[0].Name.Replace(" (Instance)", ""));
        Assert.Equal("leaf", renderer.SharedMaterials[1].Name.Replace(" (Instance)", ""));
    }

    [Fact]
    public void Lights_up_only_once()
    {
        GameplayManager.CurrentPositionOfCable = FoodAt;
        kit.Host.RunFor(0.05);
        Assert.True(food.IsLit);

        // Slot 0 gets a marker material once the food is lit. The head stays in range at a
        // distance of 1, so lighting a second time would overwrite the marker.
        var other = new Material("other");
        renderer.SharedMaterials = new[] { other, renderer.SharedMaterials[1] };
        GameplayManager.CurrentPositionOfCable = FoodAt + Vector3.UnitZ;
        kit.Host.RunFor(0.1);

        Assert.Same(other, renderer.SharedMaterials[0]);
    }

    [Fact]
    public void Two_plug_colliders_in_one_step_eat_it_once_it_flies_to_the_plug_and_the_cable_grows()
    {
        var second = kit.Plug.SceneObject.AddComponent<SphereCollider>();
        second.Radius = 0.2f;
        var plugAt = kit.Plug.Transform.Position;

        // Both enter events come with no frame in between, as when two colliders of the plug touch
        // the food in one step. The first must switch CanTrigger off at once, or the food and the
        // vibration would count twice.
        food.OnTriggerEnter(kit.PlugCollider);
        food.OnTriggerEnter(second);

        Assert.False(food.CanTrigger);
        Assert.Equal(1, LevelObjectKit.Food);
        Assert.Equal(new[] { HapticType.LightImpact }, LevelObjectKit.Haptics);

        // After 0.16 seconds the food has reached the plug and shrunk to nothing but still exists;
        // only by 0.32 seconds is it destroyed. The cable's growth gets two more seconds.
        kit.Host.RunFor(0.16);
        Assert.True(Vector3.Distance(plugAt, food.Transform.Position) < 1e-3f);
        Assert.Equal(Vector3.Zero, food.Transform.LocalScale);
        Assert.True(food.SceneObject.IsAlive);

        kit.Host.RunFor(0.16);
        Assert.False(food.SceneObject.IsAlive);
        kit.Host.RunFor(2);
        Assert.Equal(13, kit.Cable.SegmentsCount);
    }

    [Fact]
    public void Food_eaten_at_the_maximum_length_still_counts()
    {
        // The first kit is disposed before the second is built because both use the same static
        // counters. The constructor's food was made under the first kit, so a new one is made
        // here.
        kit.Dispose();
        kit = new LevelObjectKit(cableLength: 10, maximumLength: 10);
        var (atMaximum, _, _) = MakeFood(glossy);
        atMaximum.OnTriggerEnter(kit.PlugCollider);
        kit.Host.RunFor(2);

        Assert.Equal(1, LevelObjectKit.Food);
        Assert.Equal(10, kit.Cable.SegmentsCount);
    }

    [Theory]
    [InlineData("CableSegment")]
    [InlineData("Untagged")]
    [InlineData("LightBulb")]
    public void Anything_but_the_plug_passes_through_food_and_gems(string tag)
    {
        var gem = new SceneObject("Gem").AddComponent<Gem>();
        // The segment case uses the real head's collider, so even the cable's own first segment
        // does not collect; the other tags get a separate object.
        var thing = tag == CableTags.CableSegment ? kit.Head.GetComponent<Collider>()! : LevelObjectKit.Thing("Thing", tag);

        food.OnTriggerEnter(thing);
        gem.OnTriggerEnter(thing);
        kit.Host.RunFor(0.5);

        Assert.True(food.SceneObject.IsAlive && food.CanTrigger);
        Assert.True(gem.SceneObject.IsAlive && gem.ShouldTrigger);
        // None of the three counts can be negative, so a sum of zero proves that each of them is
        // zero.
        Assert.Equal(0, LevelObjectKit.Food + LevelObjectKit.Gems + LevelObjectKit.Haptics.Length);
    }
}
