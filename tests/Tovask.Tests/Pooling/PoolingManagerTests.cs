/*
 * Exercises PoolingManager through its whole cycle: filling pools from settings, handing out
 * copies, taking them back, and destroying or removing pools. LaunchWithSparks builds a template,
 * registers settings that refer to it and then initializes the manager, which needs the settings
 * by that time. Tests check the outcome through GetPoolSize, which counts waiting copies and not
 * those handed out, and through the scene objects below PoolsParent, where each pool is a child
 * named after its template.
 */
using System.Numerics;
using Engine.Content;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.PoolingSystem;
using Tovask.Scripts.Utilities;
using Tovask.Tests.Support;

namespace Tovask.Tests.Pooling;

public sealed class PoolingManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the settings file test swaps in a process with its own content folder.
    /// </summary>
    private FrameworkProcess process = new();
    /// <summary>
    /// Stays null unless a test creates a content folder, and Dispose deletes the folder only when
    /// it is set.
    /// </summary>
    private string? contentFolder;

    public void Dispose()
    {
        process.Dispose();
        if (contentFolder is not null) Directory.Delete(contentFolder, recursive: true);
    }

    private static SceneObject BuildSpark()
    {
        var o = new SceneObject("Spark");
        var container = o.AddComponent<PoolableComponentContainer>();
        // The container refers to a component on its own child. A copy therefore needs this
        // reference redirected to its own Glow, which the test that empties the pool verifies.
        container.component = new SceneObject("Glow", o.Transform).Transform;
        return o;
    }

    /// <summary>
    /// Calling this again yields another template with the same object name. The pool destruction
    /// test uses that to get a template that has no pool.
    /// </summary>
    private PoolableComponentContainer SparkTemplate() =>
        process.Runtime.Templates.Build(BuildSpark).GetComponent<PoolableComponentContainer>()!;

    /// <summary>
    /// An amount of 0 still creates an empty Spark pool, which is why the refused template test
    /// expects one child below Pools.
    /// </summary>
    private PoolableComponentContainer LaunchWithSparks(int amount)
    {
        var spark = SparkTemplate();
        var settings = new PoolingSettings();
        settings.poolsSettings.Add(new PoolSettings { Original = spark, amount = amount });
        Resources.Register(TovaskResourcePaths.PoolingSettings, settings);
        TovaskCore.Initialize(typeof(PoolingManager));
        return spark;
    }

    /// <summary>
    /// Looked up by name on each access. It requires a launched manager and an existing Spark pool,
    /// otherwise the null-forgiving operators hide a null.
    /// </summary>
    private static Transform SparkPool => PoolingManager.PoolsParent!.Find("Spark")!;

    [Fact]
    public void Launch_fills_the_configured_pool_with_inactive_copies_under_Pools()
    {
        var spark = LaunchWithSparks(10);

        var pools = PoolingManager.PoolsParent!;
        Assert.Equal("Pools", pools.SceneObject.Name);
        var pool = Assert.Single(pools.Children);
        Assert.Equal("Spark", pool.SceneObject.Name);
        Assert.Equal(10, pool.ChildCount);
        Assert.All(pool.Children, c => Assert.False(c.SceneObject.ActiveInHierarchy));
        Assert.All(pool.Children, c => Assert.Same(spark, c.SceneObject.GetComponent<PoolableComponentContainer>()!.SourceTemplate));
        Assert.Equal(10, PoolingManager.GetPoolSize(spark));
    }

    [Fact]
    public void Taking_one_more_than_stored_gives_the_copies_last_created_first_then_a_new_inactive_copy()
    {
        var spark = LaunchWithSparks(10);
        // Copied to a list in creation order before anything is taken, so the comparison does not
        // depend on later changes to the hierarchy.
        var stored = SparkPool.Children.Select(c => c.SceneObject.GetComponent<PoolableComponentContainer>()).ToList();

        var taken = Enumerable.Range(0, 11).Select(_ => PoolingManager.GetObject(spark)).ToList();

        // The pool works as a stack: the copy at index 9 comes out first and the one at index 0
        // tenth. The eleventh request finds nothing stored and gets a newly created copy.
        Assert.Equal(Enumerable.Reverse(stored), taken.Take(10));
        var extra = taken[10];
        Assert.DoesNotContain(extra, stored);
        Assert.False(extra.SceneObject.ActiveSelf);
        Assert.Same(SparkPool, extra.Transform.Parent);
        Assert.Same(spark, extra.SourceTemplate);
        // The extra copy was handed out straight away, so it never counted as waiting.
        Assert.Equal(0, PoolingManager.GetPoolSize(spark));
        // The stored reference was remapped to the copy's own child.
        Assert.Same(extra.Transform.GetChild(0), extra.GetStoredComponent<Transform>());
    }

    [Fact]
    public void Returning_an_object_whose_template_has_no_pool_creates_that_pool()
    {
        LaunchWithSparks(0);
        var bolt = process.Runtime.Templates.Build(() => { var o = new SceneObject("Bolt"); o.AddComponent<PoolableComponentContainer>(); return o; })
            .GetComponent<PoolableComponentContainer>()!;
        var holder = new SceneObject("Level").Transform;
        var copy = PoolingManager.GetObject(bolt, holder, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(holder, copy.Transform.Parent);
        // Taking a copy with an explicit parent does not create the missing pool; the return below
        // does.
        Assert.Null(PoolingManager.PoolsParent!.Find("Bolt"));
        // Copies are handed out inactive, so the caller activates them. Without this step the
        // later check could not show that ReturnObject deactivates.
        copy.SceneObject.SetActive(true);

        PoolingManager.ReturnObject(copy);

        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Same(PoolingManager.PoolsParent!.Find("Bolt"), copy.Transform.Parent);
        // Moving the copy from its holder to the pool keeps its world position.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(1, PoolingManager.GetPoolSize(bolt));
    }

    [Fact]
    public void Taking_with_a_parent_keeps_the_world_position_and_returning_twice_is_ignored()
    {
        var spark = LaunchWithSparks(1);
        // The waiting copy is placed at x = 5 and the new parent at x = 2. Keeping the world
        // position through the move means the local x must become 5 - 2 = 3.
        SparkPool.GetChild(0).Position = new Vector3(5, 0, 0);
        var parent = new SceneObject("Moved").Transform;
        parent.Position = new Vector3(2, 0, 0);

        var copy = PoolingManager.GetObject(spark, parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.LocalPosition);

        PoolingManager.ReturnObject(copy);
        // The second return is logged and dropped. If it were stored, the size would be 2 and two
        // callers could receive the same copy.
        PoolingManager.ReturnObject(copy);
        Assert.Equal(1, PoolingManager.GetPoolSize(spark));
        Assert.Contains(process.Lines.Lines, l => l.Message.Contains("returned to its pool twice"));
    }

    /// <summary>
    /// Here the templates are ordinary scene objects, one active and one inactive. Copies must come
    /// out inactive without the source's own flag changing, and the two sources cover both AddPool
    /// and InstantiateClone.
    /// </summary>
    [Fact]
    public void Copying_a_live_template_leaves_it_as_active_as_it_was()
    {
        LaunchWithSparks(0);
        var live = BuildSpark().GetComponent<PoolableComponentContainer>()!;
        var hidden = BuildSpark().GetComponent<PoolableComponentContainer>()!;
        hidden.SceneObject.SetActive(false);

        PoolingManager.AddPool(live, 2);
        var copy = PoolingManager.InstantiateClone(hidden, null);

        Assert.True(live.SceneObject.ActiveSelf);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.False(copy.SceneObject.ActiveSelf);
    }

    private sealed class NotPoolable : Component { }

    [Fact]
    public void A_template_that_is_not_poolable_is_refused_before_anything_changes()
    {
        LaunchWithSparks(0);
        var plain = new SceneObject("Plain").AddComponent<NotPoolable>();
        var e = Assert.Throws<ArgumentException>(() => PoolingManager.AddPool(plain, 3));
        Assert.Contains("cannot be pooled", e.Message);
        Assert.True(plain.SceneObject.ActiveSelf);
        // The single child is the empty Spark pool from launch, so the refused call left no pool
        // object behind.
        Assert.Equal(1, PoolingManager.PoolsParent!.ChildCount);
    }

    [Fact]
    public void Destroying_and_removing_pools()
    {
        var spark = LaunchWithSparks(5);
        var unknown = SparkTemplate();

        PoolingManager.DestroyPool(spark, 2);
        Assert.Equal(3, PoolingManager.GetPoolSize(spark));
        // Asking for more than the 3 remaining copies empties the pool without an error, and the
        // pool object itself stays.
        PoolingManager.DestroyPool(spark, 10);
        Assert.Equal(0, PoolingManager.GetPoolSize(spark));
        Assert.NotNull(PoolingManager.PoolsParent!.Find("Spark"));

        // Both calls do nothing for a template without a pool.
        PoolingManager.DestroyPool(unknown);
        PoolingManager.RemovePool(unknown);
        Assert.Equal(0, PoolingManager.GetPoolSize(unknown));

        PoolingManager.RemovePool(spark);
        // A frame passes before the children are counted, so the check does not require the
        // removal to be immediate.
        process.Host.RunFrame();
        Assert.Equal(0, PoolingManager.PoolsParent!.ChildCount);
        // Unlike the Bolt case, taking without a parent recreates the pool, because the new copy
        // is placed below it.
        var fresh = PoolingManager.GetObject(spark);
        Assert.Same(PoolingManager.PoolsParent!.Find("Spark"), fresh.Transform.Parent);
    }

    [Fact]
    public void A_copy_destroyed_while_it_waited_is_not_handed_out()
    {
        var spark = LaunchWithSparks(2);
        // Index 1 is the copy created last and so the next to be handed out. It is destroyed with
        // no frame in between, and GetObject has to skip it and give the other one.
        var top = SparkPool.GetChild(1).SceneObject;
        SceneObject.Destroy(top);
        var got = PoolingManager.GetObject(spark);
        Assert.True(got.IsAlive);
        Assert.NotSame(top, got.SceneObject);
    }

    [Fact]
    public void Pools_survive_scene_loads()
    {
        var spark = LaunchWithSparks(3);
        process.Runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Level", _ => { }) });
        // Loads the empty scene at build index 0, which would take the pools with it if they
        // belonged to the current scene.
        process.Runtime.Scenes.LoadSceneNow(0);
        Assert.True(PoolingManager.PoolsParent!.IsAlive);
        Assert.Equal(3, PoolingManager.GetPoolSize(spark));
        Assert.All(SparkPool.Children, c => Assert.True(c.IsAlive));
    }

    [Fact]
    public void A_settings_file_naming_a_template_pools_its_poolable_component()
    {
        contentFolder = Path.Combine(Path.GetTempPath(), "tovask-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentFolder, "Resources", "Pooling System"));
        File.WriteAllText(Path.Combine(contentFolder, "Resources", "Pooling System", "Settings.json"),
            "{ \"type\": \"PoolingSettings\", \"poolsSettings\": [ { \"original\": \"Spark\", \"amount\": 4 } ] }");
        // The old process has to be disposed before the new one is built, since Dispose resets the
        // framework statics and would otherwise wipe the new process's state.
        process.Dispose();
        process = new FrameworkProcess(contentDirectory: contentFolder);
        // The settings file refers to the template by name, so the name must be defined before the
        // manager starts and reads the file.
        process.Runtime.Templates.Define("Spark", BuildSpark);

        TovaskCore.Initialize(typeof(PoolingManager));

        var template = process.Runtime.Templates.Get<PoolableComponentContainer>("Spark");
        Assert.Equal(4, PoolingManager.GetPoolSize(template));
    }
}
