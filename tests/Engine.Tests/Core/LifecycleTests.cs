/*
 * Tests when component callbacks run, how destruction is put off, and what a scene change keeps.
 * Probe appends its label and the callback's name to a static list, and the tests compare that
 * list with the expected order. A SceneObject is created without being given a runtime, so each
 * test makes its HeadlessHost first and then moves time on with RunFrame. Clearing the list
 * between steps limits the next check to what happened since.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Probe : Behaviour, IUpdate, IFixedUpdate, ILateUpdate
    {
        /// <summary>
        /// Static because callbacks already run inside AddComponent, before the caller has a
        /// reference through which to pass a list.
        /// </summary>
        public static List<string> Calls = new();
        [Designer] public string label = "";

        protected override void Awake() => Calls.Add(label + ":Awake");
        protected override void OnEnable() => Calls.Add(label + ":OnEnable");
        protected override void Start() => Calls.Add(label + ":Start");
        protected override void OnDisable() => Calls.Add(label + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(label + ":OnDestroy");
        public void Update() => Calls.Add(label + ":Update");
        public void FixedUpdate() => Calls.Add(label + ":FixedUpdate");
        public void LateUpdate() => Calls.Add(label + ":LateUpdate");
    }

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for each, so no calls carry over from
    /// the test before.
    /// </summary>
    public LifecycleTests() => Probe.Calls = new List<string>();

    [Fact]
    public void Components_run_awake_enable_start_then_frames_in_order()
    {
        // With frames of 0.02 s the first frame contains exactly one fixed step, which the
        // expected list below relies on.
        var host = new HeadlessHost(frameTime: 0.02);
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>().label = "a";
        // Awake and OnEnable run inside AddComponent, before the label is set.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        host.RunFrame();
        // Start waits for the first frame and runs ahead of that frame's updates. By then the
        // label is set, so it shows in these entries.
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void Inactive_object_delays_awake_until_activated_and_deactivation_disables_children()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("P");
        // The parent is switched off before the child exists, so the child is inactive from the
        // start although its own flag was never changed.
        parent.SetActive(false);
        var child = new SceneObject("C", parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.label = "c";
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Awake was held back until activation, so the label is already set here, unlike when a
        // component is added to an active object.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Probe.Calls);
        // Uses up the one Start call, so that its absence after the second activation means
        // something.
        host.RunFrame();
        Probe.Calls.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, Probe.Calls);
        host.RunFrame();
        // The list is unchanged after a whole frame, so an inactive object gets no updates, and
        // OnDisable isn't repeated.
        Assert.Equal(new[] { "c:OnDisable" }, Probe.Calls);

        Probe.Calls.Clear();
        parent.SetActive(true);
        host.RunFrame();
        Assert.Equal("c:OnEnable", Probe.Calls[0]);
        // Switching back on repeats OnEnable only. Awake and Start run once in a component's life.
        Assert.DoesNotContain("c:Start", Probe.Calls);
        Assert.DoesNotContain("c:Awake", Probe.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_but_the_object_tests_missing_at_once()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var probe = obj.AddComponent<Probe>();
        probe.label = "a";
        host.RunFrame();
        Probe.Calls.Clear();

        SceneObject.Destroy(obj);
        // The object and its component report themselves as gone at once, while their callbacks
        // wait for the next frame. Code that holds a reference must therefore check IsAlive.
        Assert.False(obj.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Empty(Probe.Calls);
        host.RunFrame();
        // The exact match also shows that no Update ran in this frame, and that OnDisable comes
        // before OnDestroy.
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Probe.Calls);
        Assert.DoesNotContain(obj, host.Runtime.RootObjects);
    }

    /// <summary>Destroys itself by making another of its kind to be destroyed, for ever.</summary>
    private sealed class Breeder : Component
    {
        /// <summary>
        /// Shared by all instances, so the test resets it before the first one is destroyed.
        /// </summary>
        public static int Destroyed;
        protected override void OnDestroy()
        {
            Destroyed++;
            // Queues a new object while destruction is under way, so there is always one more for
            // the next pass.
            SceneObject.Destroy(new SceneObject("Next").AddComponent<Breeder>().SceneObject);
        }
    }

    [Fact]
    public void Destroying_that_never_settles_stops_at_its_limit_with_an_error_and_carries_on_next_frame()
    {
        var log = new MemoryLogSink();
        // Log is static, so the sink is removed in the finally block, or it would go on collecting
        // messages from later tests.
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost();
            Breeder.Destroyed = 0;
            SceneObject.Destroy(new SceneObject("First").AddComponent<Breeder>().SceneObject);
            host.RunFrame();
            // Each pass destroys one Breeder and queues the next, so the count equals the number
            // of passes. One is left over at the limit, and the next frame begins with it and
            // doubles the count.
            Assert.Equal(Runtime.MaximumDestroyPasses, Breeder.Destroyed);
            Assert.True(log.Contains("passes"), "reaching the limit is logged");
            host.RunFrame();
            Assert.Equal(2 * Runtime.MaximumDestroyPasses, Breeder.Destroyed);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Disabled_component_gets_awake_but_no_enable_or_frames()
    {
        var host = new HeadlessHost();
        // Building a template runs the factory without waking its components, which is why the
        // list is still empty below. It also lets the component be disabled before any copy of it
        // wakes.
        var template = host.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("T");
            var p = o.AddComponent<Probe>();
            p.label = "t";
            p.Enabled = false;
            return o;
        });
        Assert.Empty(Probe.Calls);
        SceneObject.Instantiate(template);
        host.RunFrame();
        // The copy takes over the label and the disabled state. Awake still runs, but OnEnable,
        // Start and the updates don't.
        Assert.Equal(new[] { "t:Awake" }, Probe.Calls);
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_but_keeps_persistent_ones()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetBuildList(new ISceneSource[]
        {
            new CodeScene("zero", _ => new SceneObject("InZero")),
            new CodeScene("one", _ => new SceneObject("InOne")),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        // Made while scene zero is active, so without the next call it would be expected to go
        // away with that scene.
        var keeper = new SceneObject("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);

        // LoadScene only requests the change: the old object can still be found until the next
        // frame. LoadSceneNow above takes effect at once.
        host.Runtime.Scenes.LoadScene(1);
        Assert.NotNull(SceneObject.Find("InZero"));
        host.RunFrame();
        Assert.Null(SceneObject.Find("InZero"));
        Assert.NotNull(SceneObject.Find("InOne"));
        Assert.True(keeper.IsAlive);
        Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
    }
}
