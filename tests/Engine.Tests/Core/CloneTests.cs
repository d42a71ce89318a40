/*
 * Checks what SceneObject.Instantiate copies, which references it redirects and when Awake runs on
 * the copy. Templates.Build runs a factory and returns an inactive template; instantiating that
 * gives a live object, unless it happens inside another Build, where the copy belongs to the
 * template under construction. Link covers the kinds of field a copy has to handle, and Spawner
 * covers a copy made from within Awake.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class CloneTests
{
    private sealed class Link : Behaviour
    {
        /// <summary>
        /// The first test points this inside the copied tree, where the copy must point to its own
        /// child, and points outside beyond the tree, where the reference must stay as it is.
        /// </summary>
        [Designer] public Transform? target;
        [Designer] public SceneObject? outside;
        [Designer] public List<Link> friends = new();
        [Designer] public float speed;
        /// <summary>
        /// Without the Designer attribute the value is not carried over, so a copy starts from this
        /// initializer.
        /// </summary>
        public int notCopied = 7;
        public bool awakeSawTarget;

        /// <summary>
        /// Shows whether references were already in place when Awake ran on the copy.
        /// </summary>
        protected override void Awake() => awakeSawTarget = target is not null;
    }

    [Fact]
    public void Clone_remaps_inner_references_and_keeps_outer_ones()
    {
        var host = new HeadlessHost();
        var outsider = new SceneObject("Outsider");
        var template = host.Runtime.Templates.Build(() =>
        {
            var root = new SceneObject("Root");
            var child = new SceneObject("Child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
            var a = root.AddComponent<Link>();
            var b = child.AddComponent<Link>();
            a.target = child.Transform;
            a.outside = outsider;
            a.friends.Add(b);
            a.speed = 3.5f;
            a.notCopied = 99;
            return root;
        });

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var link = copy.GetComponent<Link>()!;
        var copyChild = copy.Transform.Find("Child")!;
        Assert.Same(copyChild, link.target);
        Assert.Same(outsider, link.outside);
        // References held in a list are redirected like single ones: the entry is the Link on the
        // copy's child, not the template's.
        Assert.Same(copyChild.SceneObject.GetComponent<Link>(), link.friends[0]);
        Assert.Equal(3.5f, link.speed);
        // The template held 99, and 7 is the field's initial value.
        Assert.Equal(7, link.notCopied);
        Assert.True(link.awakeSawTarget);
        // The root was placed at (5, 0, 0) and the child keeps its local offset of (0, 0, 1.2),
        // which gives (5, 0, 1.2).
        Assert.Equal(new Vector3(5, 0, 1.2f), copyChild.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Cloning_a_live_object_copies_its_current_designer_values()
    {
        var host = new HeadlessHost();
        var live = new SceneObject("Live");
        var l = live.AddComponent<Link>();
        l.speed = 1f;
        host.RunFrame();
        // Changed after a frame has run, so a copy taken from the values at creation would give 1
        // instead of 9.
        l.speed = 9f;
        // Passing a component copies its whole object and returns the matching component on the
        // copy.
        var copy = SceneObject.Instantiate(l, live.Transform.Parent);
        Assert.Equal(9f, copy.speed);
        Assert.NotSame(l, copy);
    }

    [Fact]
    public void Copies_made_into_a_template_stay_part_of_it_until_the_template_is_copied()
    {
        var host = new HeadlessHost();
        var part = host.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("Part");
            o.AddComponent<Link>();
            return o;
        });
        var whole = host.Runtime.Templates.Build(() =>
        {
            var root = new SceneObject("Whole");
            // Runs inside the outer Build, so this copy must stay dormant even though Instantiate
            // normally gives a live object.
            var inner = SceneObject.Instantiate(part, root.Transform);
            inner.Transform.LocalPosition = new Vector3(0, 0, 3);
            return root;
        });
        // The copy keeps the name "Part" with no suffix, which is why Find works here and below.
        var inside = whole.Transform.Find("Part")!.SceneObject;
        Assert.True(inside.IsTemplate);
        Assert.False(inside.ActiveInHierarchy);
        // A lookup by name must not return objects that belong to templates.
        Assert.Null(host.Runtime.FindObject("Part"));

        var copy = SceneObject.Instantiate(whole, new Vector3(10, 0, 0), Quaternion.Identity);
        var live = copy.Transform.Find("Part")!;
        Assert.True(live.SceneObject.ActiveInHierarchy);
        // The root at (10, 0, 0) plus the inner part's local (0, 0, 3) gives (10, 0, 3).
        Assert.Equal(new Vector3(10, 0, 3), live.Position);
    }

    private sealed class Spawner : Behaviour
    {
        [Designer] public SceneObject? child;
        public SceneObject? made;
        /// <summary>
        /// Awake runs while the outer Instantiate is still under way, so this starts a second copy
        /// inside the first. With no child set, made stays null.
        /// </summary>
        protected override void Awake() { if (child is not null) made = SceneObject.Instantiate(child, Transform); }
    }

    [Fact]
    public void Typed_instantiate_returns_the_copy_even_when_awake_clones_again()
    {
        var host = new HeadlessHost();
        var leaf = host.Runtime.Templates.Build(() => new SceneObject("Leaf"));
        var template = host.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("Shop");
            o.AddComponent<Spawner>().child = leaf;
            return o;
        });
        // The nested copy of Leaf must not disturb the outer call's record of which component is
        // the result.
        var copy = SceneObject.Instantiate(template.GetComponent<Spawner>()!);
        Assert.NotSame(template.GetComponent<Spawner>(), copy);
        Assert.Equal("Leaf", copy.made!.Name);
    }

    [Fact]
    public void A_copy_made_while_a_template_is_built_is_itself_a_template()
    {
        var host = new HeadlessHost();
        var original = host.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("Base");
            new SceneObject("Part", o.Transform);
            return o;
        });
        // The factory returns the copy itself as the new root, so the template state has to cover
        // a copied root as well as its children.
        var derived = host.Runtime.Templates.Build(() => SceneObject.Instantiate(original));
        Assert.True(derived.IsTemplate);
        Assert.True(derived.Transform.GetChild(0).SceneObject.IsTemplate);
        Assert.False(derived.ActiveInHierarchy);
        Assert.DoesNotContain(derived, host.Runtime.RootObjects);
        // One more copy, made outside Build, turns the derived template live again, children
        // included.
        var live = SceneObject.Instantiate(derived);
        Assert.False(live.IsTemplate);
        Assert.True(live.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
    }
}
