/*
 * Covers the objects that carry manager behaviours: how they are named, where they sit and how
 * they come from a template. The holder must exist before a behaviour can be created under it, so
 * tests either run TovaskCore.Initialize or create the holder directly, and the last one leaves
 * this out on purpose.
 */
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Utilities;
using Tovask.Tests.Support;

namespace Tovask.Tests.Launch;

public sealed class ManagerBehaviourTests : IDisposable
{
    private readonly FrameworkProcess process = new();

    public void Dispose() => process.Dispose();

    /// <summary>
    /// Neighbouring capitals are split as well, digits get no blank, the first letter is left alone
    /// and an existing blank is not doubled.
    /// </summary>
    [Theory]
    [InlineData("PubSubManagerBehaviour", "Pub Sub Manager Behaviour")]
    [InlineData("OfflineManagerBehaviour", "Offline Manager Behaviour")]
    [InlineData("UIManager", "U I Manager")]
    [InlineData("Level2Boss", "Level2 Boss")]
    [InlineData("fade_Screen", "fade_ Screen")]
    [InlineData("X", "X")]
    [InlineData("already Spaced", "already Spaced")]
    public void Object_names_get_a_blank_before_each_inner_capital(string className, string objectName) =>
        Assert.Equal(objectName, className.ToSpacedName());

    [Fact]
    public void Manager_behaviours_sit_under_the_holder_and_survive_scene_loads()
    {
        process.Runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Level", _ => new SceneObject("Scenery")) });
        TovaskCore.Initialize(typeof(PubSubManager), typeof(OfflineManager));
        process.Runtime.Scenes.LoadSceneNow(0);
        // The second load replaces the scene once more. One Scenery object at the end shows that
        // scene objects go while the holder and its children stay.
        process.Runtime.Scenes.LoadSceneNow(0);

        var holder = TovaskCore.BehavioursHolder!;
        Assert.True(holder.IsAlive);
        Assert.Null(holder.Parent);
        Assert.Equal("Systems Managers Behaviours", holder.SceneObject.Name);
        // The debugging set-up runs before the launch initializers, so its component comes first.
        Assert.Equal(new[] { "Debugging Manager Behaviour", "Pub Sub Manager Behaviour", "Offline Manager Behaviour" }, holder.Children.Select(c => c.SceneObject.Name));
        // Index 2 follows from the order above; the static property must point to the very
        // component on that object.
        Assert.Same(OfflineManager.ManagerBehaviour, holder.GetChild(2).SceneObject.GetComponent<OfflineManagerBehaviour>());
        Assert.Single(process.Runtime.RootObjects, o => o.Name == "Scenery");
    }

    /// <summary>
    /// Carries a designer value to be copied and counts its Awake calls, so a copy that is woken
    /// twice or not at all is noticed.
    /// </summary>
    private sealed class FadeProbe : Behaviour
    {
        [Designer] public float seconds;
        public int awakened;
        protected override void Awake() => awakened++;
    }

    [Fact]
    public void Template_form_copies_the_template_under_the_holder_named_after_the_class()
    {
        // Creates the holder alone, so no launch initializer has to run for this test.
        TovaskCore.CreateManagersBehavioursHolder();
        var template = process.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("Fancy Fade");
            o.AddComponent<FadeProbe>().seconds = 0.4f;
            // A child object, to show that the whole tree below the template is copied and not
            // just the component.
            new SceneObject("Panel", o.Transform);
            return o;
        }).GetComponent<FadeProbe>()!;

        var copy = TovaskCore.InitializeManagerBehaviour(template);

        Assert.NotSame(template, copy);
        Assert.Equal("Fade Probe", copy.SceneObject.Name);
        Assert.Same(TovaskCore.BehavioursHolder, copy.Transform.Parent);
        Assert.Equal(0.4f, copy.seconds);
        // The copy wakes exactly once, keeps the value 0.4 and takes its name from the class,
        // while the template keeps its own name.
        Assert.Equal(1, copy.awakened);
        Assert.Equal("Panel", copy.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Fancy Fade", template.SceneObject.Name);
    }

    [Fact]
    public void A_behaviour_before_the_holder_exists_is_a_clear_error()
    {
        // Neither Initialize nor the holder set-up has been called here, and the message has to
        // name the call that is missing.
        var e = Assert.Throws<InvalidOperationException>(() => TovaskCore.InitializeManagerBehaviour<PubSubManagerBehaviour>());
        Assert.Contains("TovaskCore.Initialize", e.Message);
    }
}
