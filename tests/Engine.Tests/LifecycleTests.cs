/*
 * Drives small scenes through a headless host and checks the order in which the engine calls
 * component lifecycle handlers, along with reparenting and rotation arithmetic. Each test
 * registers a builder for scene 0, loads it, and where frames matter steps them by hand, so
 * nothing advances between assertions. Probes append "tag.event" entries to one list shared by the
 * whole scene, which makes the order across objects visible as well as the order within one. Tests
 * that care about a later step run the scene in first and clear that list, so the expected array
 * holds only what the step caused.
 */
using Starline.Engine;
using Starline.Engine.Hosting;

namespace Starline.Engine.Tests;

/// <summary>Records every lifecycle call into a shared journal.</summary>
class Probe : Component
{
    /// <summary>
    /// Stays null until the test assigns it after AddComponent, so a lifecycle call made too early
    /// fails with a null reference instead of passing unnoticed.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";
    void Note(string what) => Journal.Add($"{Tag}.{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>Inherits its per-frame handler.</summary>
sealed class ProbeChild : Probe { }

/// <summary>No per-frame handler of its own.</summary>
sealed class Quiet : Component
{
    /// <summary>
    /// Counts enables instead of journalling them, since adding an update handler to record more
    /// would defeat the purpose of this type.
    /// </summary>
    public int Enables;
    protected override void OnEnable() => Enables++;
}

public class LifecycleTests
{
    /// <summary>
    /// Wires the probe only after AddComponent returns, so it relies on creation being held back;
    /// the tests here call it only inside a scene builder.
    /// </summary>
    static Probe Add(GameObject go, List<string> j, string tag)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = j; p.Tag = tag;
        return p;
    }

    [Fact]
    public void Scene_load_creates_and_enables_everything_before_any_start_then_updates_in_order()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        host.Register(0, () =>
        {
            var a = new GameObject("a");
            // The builder wires fields after adding: creation must wait for the builder to finish.
            var pa = a.AddComponent<Probe>(); pa.Tag = "a"; pa.Journal = j;
            var b = new GameObject("b", a.Transform);
            Add(b, j, "b");
        });
        host.LoadScene(0);
        host.Frame();
        // Create and enable run as a pair per object, parent first, so b does not exist as a
        // created component during a.enable. Both starts come after both pairs, so OnStart may
        // rely on every object of the scene having been created.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.update", "b.update" }, j);
    }

    [Fact]
    public void Scene_change_destroys_old_objects_at_end_of_frame_and_keeps_persistent_ones()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        host.Register(0, () =>
        {
            Add(new GameObject("old"), j, "old");
            var keep = new GameObject("keep");
            Add(keep, j, "keep");
            GameObject.DontDestroyOnLoad(keep);
        });
        host.Register(1, () => Add(new GameObject("new"), j, "new"));
        host.LoadScene(0);
        host.Frame();
        j.Clear();

        SceneManager.LoadScene(1);
        Assert.Equal(0, SceneManager.ActiveSceneIndex); // the load waits for the end of the frame
        host.Frame();
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        // The old scene gets its full update before the swap. The new object is started within the
        // same frame but not updated in it, and the persistent one sees neither a disable nor a
        // second create.
        Assert.Equal(new[] { "old.update", "keep.update", "old.disable", "old.destroy", "new.create", "new.enable", "new.start" }, j);
        Assert.NotNull(GameObject.Find("keep"));
        Assert.Null(GameObject.Find("old"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_create_or_start()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        GameObject parent = null!;
        host.Register(0, () =>
        {
            parent = new GameObject("p");
            Add(new GameObject("c", parent.Transform), j, "c");
        });
        host.LoadScene(0);
        host.Frame();
        j.Clear();

        parent.SetActive(false);
        host.Frame();
        parent.SetActive(true);
        host.Frame();
        // Two frames ran but only one update appears: the frame stepped while the parent was
        // inactive adds nothing for the child.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.update" }, j);
    }

    [Fact]
    public void Object_built_inactive_is_created_only_when_first_activated_and_started_next_frame()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        GameObject panel = null!;
        host.Register(0, () =>
        {
            panel = new GameObject("panel");
            Add(panel, j, "panel");
            panel.SetActive(false);
        });
        host.LoadScene(0);
        host.Frame();
        Assert.Empty(j);

        panel.SetActive(true);
        // Activation runs create and enable inside the SetActive call, before any frame; start is
        // left to the next frame, just ahead of the first update.
        Assert.Equal(new[] { "panel.create", "panel.enable" }, j);
        host.Frame();
        Assert.Equal(new[] { "panel.create", "panel.enable", "panel.start", "panel.update" }, j);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_component_switch_disables()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        Probe p = null!;
        GameObject go = null!;
        host.Register(0, () => { go = new GameObject("x"); p = Add(go, j, "x"); });
        host.LoadScene(0);
        host.Frame();
        j.Clear();

        p.Enabled = false;
        p.Enabled = true;
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.Frame();
        Assert.True(go.IsDestroyed);
        // Both switches of Enabled are journalled even though they cancel out before the frame.
        // Destroy only schedules, so the object still gets one last update, then disable and
        // destroy.
        Assert.Equal(new[] { "x.disable", "x.enable", "x.update", "x.disable", "x.destroy" }, j);
    }

    [Fact]
    public void Instantiate_wires_a_template_before_its_components_are_created()
    {
        using var host = new HeadlessHost();
        host.Register(0, () => { });
        host.LoadScene(0);
        var j = new List<string>();
        var template = new Template("t", () =>
        {
            var go = new GameObject("t");
            var p = go.AddComponent<Probe>();
            p.Tag = "t";
            p.Journal = j; // set after AddComponent: creation must not have run yet
            return go;
        });
        var parent = new GameObject("parent");
        var made = GameObject.Instantiate(template, parent.Transform);
        Assert.Equal(parent.Transform, made.Transform.Parent);
        // No frame has been stepped, so create and enable must have run before Instantiate
        // returned, and start is still absent.
        Assert.Equal(new[] { "t.create", "t.enable" }, j);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        host.Register(0, () => { });
        host.LoadScene(0);
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new(3, -2, 0);
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.LocalPosition = new(1, 1, 0);
        child.Transform.LocalEulerAngles = new(0, 0, 90);

        child.Transform.SetParent(parent.Transform);
        AssertNear(new(1, 1, 0), child.Transform.Position);
        // World offset (1,1) - (3,-2) = (-2,3), divided by the parent's scale of 2, gives
        // (-1,1.5). The local scale is 1/2 on X and Y for the same reason, and 1/1 on Z.
        AssertNear(new(-1, 1.5f, 0), child.Transform.LocalPosition);
        AssertNear(new(0.5f, 0.5f, 1), child.Transform.LocalScale);
        Assert.Equal(90, child.Transform.EulerAngles.Z, 3);

        // Without worldPositionStays the local values are kept as they are, so the former local
        // position becomes the world position.
        child.Transform.SetParent(null, worldPositionStays: false);
        AssertNear(new(-1, 1.5f, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(30, 45, 60)]
    public void Euler_angles_survive_a_round_trip_through_a_rotated_parent(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        host.Register(0, () => { });
        host.LoadScene(0);
        var parent = new GameObject("parent");
        // The turned parent makes the setter work out a local rotation: for the case (0,0,90) the
        // child needs 60 degrees about Z, since 30 + 60 = 90.
        parent.Transform.LocalEulerAngles = new(0, 0, 30);
        var child = new GameObject("child", parent.Transform);
        child.Transform.EulerAngles = new(x, y, z);
        var q1 = Transform.EulerToQuaternion(new(x, y, z));
        var q2 = child.Transform.Rotation;
        // Compares rotations rather than angles because different Euler triples can describe the
        // same one. Abs is needed since q and -q are the same rotation; a dot product above 0.9999
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q1, q2)) > 0.9999f, $"rotation {q2} differs from {q1}");
    }

    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
        => Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Only_components_with_a_per_frame_handler_stay_in_the_frame_list_and_the_order_holds()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        var quiet = new List<Quiet>();
        host.Register(0, () =>
        {
            quiet.Add(new GameObject("q1").AddComponent<Quiet>());
            Add(new GameObject("a"), j, "a");
            quiet.Add(new GameObject("q2").AddComponent<Quiet>());
            // ProbeChild declares no update handler itself, so the expected count of 2 (a and c)
            // holds only if inherited handlers are recognised too.
            var c = new GameObject("c").AddComponent<ProbeChild>(); c.Journal = j; c.Tag = "c";
        });
        host.LoadScene(0);
        host.Frame();
        host.Frame();
        j.Clear();
        Assert.Equal(2, host.Runtime.FrameListCount);

        // A quiet component made later, and one enabled again, do not join; updates keep their order.
        quiet.Add(new GameObject("q3").AddComponent<Quiet>());
        quiet[0].GameObject.SetActive(false);
        quiet[0].GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(2, host.Runtime.FrameListCount);
        Assert.Equal(new[] { "a.update", "c.update" }, j);
        // q1 was enabled at load and again on reactivation, hence 2; q2 and the late q3 were
        // enabled once each.
        Assert.Equal(new[] { 2, 1, 1 }, quiet.Select(q => q.Enables));
    }
}
