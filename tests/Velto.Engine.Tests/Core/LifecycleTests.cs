/*
 * Checks the life of game objects and components: waking, enabling, starting, updating,
 * destroying, finding, parenting and cloning. Most tests attach Probe components that write
 * labelled callbacks to a shared list, then compare that list with the expected order. Work inside
 * h.Do takes effect at once, host.Build holds back waking until the whole tree is made, and frames
 * bring Start, Update and pending destruction.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Built_tree_awakes_after_all_fields_are_set_then_starts_before_first_update()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        Probe? a = null;
        h.host.Build(() =>
        {
            var root = new GameObject("Root");
            a = Probe.On(root, log, "a");
            // Changed after the component was added, yet Awake logs "A": inside Build no component
            // wakes before the builder returns.
            a.label = "A";
            log.Add("built");
            return root;
        });
        Assert.Equal(new[] { "built", "A.Awake", "A.OnEnable" }, log);
        h.RunFrames(1);
        Assert.Equal("A.Start", log[^1]);
        Assert.Equal(1, a!.updates);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_inactive_objects_awake_only_when_activated()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        h.Do(() =>
        {
            var parent = new GameObject("P");
            var child = new GameObject("C", parent.transform);
            // Switched off before the probe is added, so adding it triggers no callback. Awake and
            // OnEnable both come with the first activation.
            child.SetActive(false);
            Probe.On(child, log, "c");
            Assert.Empty(log);
            child.SetActive(true);
            Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
            log.Clear();
            // The child keeps its own active flag and only loses the effective one, so it gets
            // OnDisable though it was not switched off itself.
            parent.SetActive(false);
            Assert.Equal(new[] { "c.OnDisable" }, log);
            Assert.False(child.activeInHierarchy);
            Assert.True(child.activeSelf);
        });
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_delayed_destroy_after_its_seconds()
    {
        // Steps of 0.1 s keep the count short: one frame, then 1.8 s, reach 1.9 s, just before the
        // delayed destroy at 2 s; a further 0.3 s passes it.
        using var h = new HeadlessHost(step: 0.1);
        var log = new List<string>();
        GameObject now = null!, later = null!;
        h.Do(() =>
        {
            now = new GameObject("Now");
            Probe.On(now, log, "now");
            later = new GameObject("Later");
            Probe.On(later, log, "later");
            GameObject.Destroy(now);
            GameObject.Destroy(later, 2f);
            // Destroy only schedules: the object stays usable for the rest of this step and goes
            // when the frame ends.
            Assert.False(now.destroyed);
        });
        h.RunFrames(1);
        Assert.True(now.destroyed);
        Assert.Contains("now.OnDestroy", log);
        h.RunFor(1.8);
        Assert.False(later.destroyed);
        h.RunFor(0.3);
        Assert.True(later.destroyed);
        Assert.Null(h.Do(() => GameObject.Find("Later")));
    }

    [Fact]
    public void Find_by_name_type_tag_and_child_path()
    {
        using var h = new HeadlessHost();
        h.Do(() =>
        {
            var root = new GameObject("SessionManager") { tag = "Player" };
            var panel = new GameObject("Panel", root.transform);
            var title = new GameObject("Title", panel.transform);
            title.AddComponent<Runner>();
            Assert.Same(root, GameObject.Find("SessionManager"));
            Assert.Same(title, GameObject.Find("SessionManager/Panel/Title"));
            Assert.Same(title.transform, root.transform.Find("Panel/Title"));
            Assert.Same(title.transform, root.transform.FindDeep("Title"));
            Assert.Same(root, GameObject.FindWithTag("Player"));
            Assert.NotNull(GameObject.FindObjectOfType<Runner>());
            panel.SetActive(false);
            // Searches over the whole scene skip objects under an inactive parent, unless
            // includeInactive is given, while a path search from a transform still finds them.
            Assert.Null(GameObject.Find("Title"));
            Assert.Null(GameObject.FindObjectOfType<Runner>());
            Assert.NotNull(GameObject.FindObjectOfType<Runner>(includeInactive: true));
            Assert.NotNull(root.transform.Find("Panel/Title"));
        });
    }

    [Fact]
    public void World_transform_follows_parents_and_reparenting_keeps_world_position()
    {
        using var h = new HeadlessHost();
        h.Do(() =>
        {
            var parent = new GameObject("P");
            parent.transform.localPosition = new Vector3(10, 5, 0);
            parent.transform.localScale = new Vector3(2, 2, 1);
            parent.transform.localRotationZ = 90;
            var child = new GameObject("C", parent.transform);
            child.transform.localPosition = new Vector3(1, 0, 0);
            // Scale comes first, then rotation, then translation: (1, 0) becomes (2, 0), a quarter
            // turn makes it (0, 2), and adding (10, 5) gives (10, 7).
            AssertNear(new Vector3(10, 7, 0), child.transform.position);
            AssertNear(new Vector3(2, 2, 1), child.transform.lossyScale);

            child.transform.SetParent(null, worldPositionStays: true);
            AssertNear(new Vector3(10, 7, 0), child.transform.position);

            // Keeping the local values: (10, 7) scaled by 2, turned a quarter and moved by (10, 5).
            child.transform.SetParent(parent.transform, worldPositionStays: false);
            AssertNear(new Vector3(-4, 25, 0), child.transform.position);
            child.transform.localPosition = new Vector3(1, 0, 0);
            // Moving the parent carries the child along: its scaled and turned offset (0, 2) is
            // now measured from the origin.
            parent.transform.position = new Vector3(0, 0, 0);
            AssertNear(new Vector3(0, 2, 0), child.transform.position);
            // Hanging a parent under its own child would close a loop in the tree, so it is
            // refused.
            Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
        });

        // Compares within a small distance, because the quarter turn goes through floating-point
        // trigonometry.
        static void AssertNear(Vector3 expected, Vector3 actual) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Templates_build_fresh_trees_named_as_clones()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        // The builder runs anew for each Instantiate, so clones share no objects; both are made
        // here, one by registered name and one from the prefab itself.
        var chat = new Prefab("Chat", parent =>
        {
            var go = new GameObject("Chat", parent);
            new GameObject("Chat-Controller", go.transform);
            Probe.On(go, log, "chat");
            return go;
        });
        h.host.templates.Register(chat);
        var a = h.Do(() => GameObject.Instantiate(h.host.templates["Chat"]));
        var b = h.Do(() => GameObject.Instantiate(chat));
        Assert.Equal("Chat(Clone)", a.name);
        Assert.NotSame(a, b);
        Assert.NotNull(a.transform.Find("Chat-Controller"));
        Assert.Equal(2, log.Count(l => l == "chat.Awake"));
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_other_components_keep_running()
    {
        using var h = new HeadlessHost();
        // Announces the error that Thrower will cause; without this RunFrames would throw, as the
        // last test shows.
        h.ExpectError("Update failed");
        var ok = h.Do(() =>
        {
            var go = new GameObject("X");
            // Added before the probe on the same object, so the probe's three updates show that
            // the exception does not cut short the rest of the frame.
            go.AddComponent<Thrower>();
            return go.AddComponent<Probe>();
        });
        h.RunFrames(3);
        Assert.Equal(3, ok.updates);
        Assert.True(h.host.log.errorCount >= 1);
    }

    /// <summary>
    /// Throws on its first update only. The flag is set before the throw, so later updates return
    /// quietly.
    /// </summary>
    private sealed class Thrower : Component
    {
        private bool _thrown;
        protected internal override void Update()
        {
            if (_thrown) return;
            _thrown = true;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Unexpected_errors_fail_the_run()
    {
        using var h = new HeadlessHost();
        h.Do(() => new GameObject("X").AddComponent<Thrower>());
        var e = Assert.Throws<InvalidOperationException>(() => h.RunFrames(1));
        Assert.Contains("Unexpected error logged", e.Message);
    }
}
