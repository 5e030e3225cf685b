/*
 * Tests the order in which the engine calls components and how transforms work out their places.
 * In LifecycleTests, Probe components write tagged entries to one shared list, and the tests
 * compare it after loads and steps, clearing it where only later frames matter. TransformTests
 * builds small trees of objects and reads back world places, rotations, scales and sibling order;
 * only its layout test needs a frame to run.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that the nested Probe can write to it without a reference to the test. xUnit runs
    /// the tests of one class one after another and constructs the class for each, so the Clear in
    /// the constructor keeps them apart.
    /// </summary>
    private static readonly List<string> Calls = [];

    private sealed class Probe : Component
    {
        /// <summary>
        /// Empty until assigned, so a probe that wakes inside AddComponent logs a bare ".Awake".
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Calls.Add($"{Tag}.Awake");
        protected internal override void Start() => Calls.Add($"{Tag}.Start");
        protected internal override void Update() => Calls.Add($"{Tag}.Update");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    public LifecycleTests()
    {
        Calls.Clear();
        Host.Runtime.Scenes.Register("A", () =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            a.Tag = "a"; // set after AddComponent: Awake must wait for the screen to be complete
            var kept = new GameObject("kept").AddComponent<Probe>();
            kept.Tag = "kept";
            GameObject.DontDestroyOnLoad(kept.GameObject);
        });
        Host.Runtime.Scenes.Register("B", () => new GameObject("b").AddComponent<Probe>().Tag = "b");
    }

    [Fact]
    public void Components_wake_start_update_and_are_destroyed_with_their_screen_while_kept_objects_live_on()
    {
        Host.Load("A");
        Assert.Equal(["a.Awake", "kept.Awake"], Calls);

        Host.Step();
        Host.Step();
        // The first step runs both Starts before either Update; the second step adds Updates only.
        Assert.Equal(["a.Awake", "kept.Awake", "a.Start", "kept.Start", "a.Update", "kept.Update", "a.Update", "kept.Update"], Calls);

        Calls.Clear();
        Host.Runtime.Scenes.Load("B");
        Assert.Empty(Calls); // loads happen at the end of the frame
        Host.Step();
        // The old screen still gets its update before the switch. The kept object logs no
        // OnDestroy, and b wakes in this step but does not start until the next.
        Assert.Equal(["a.Update", "kept.Update", "a.OnDestroy", "b.Awake"], Calls);

        Calls.Clear();
        Host.Step();
        // Objects of the new screen update before the kept one, although that was created earlier.
        Assert.Equal(["b.Start", "b.Update", "kept.Update"], Calls);
    }

    [Fact]
    public void A_hidden_object_gets_no_update_and_a_component_added_at_runtime_wakes_at_once()
    {
        Host.Load("A");
        Host.Step();
        var a = Host.FindObject("a")!;
        a.SetActive(false);
        Calls.Clear();
        Host.Step();
        Assert.DoesNotContain("a.Update", Calls);

        var late = new GameObject("late").AddComponent<Probe>();
        // Outside a scene's build function Awake runs within AddComponent, before a tag can be
        // set, so the entry has no name in front.
        Assert.Contains(".Awake", Calls);
        GameObject.Destroy(late.GameObject);
        // Holds straight after Destroy, with no step in between.
        Assert.True(late.IsDestroyed);
        Assert.False(Component.IsAlive(late));
    }

    [Fact]
    public void A_component_waiting_on_a_hidden_object_or_disabled_starts_in_the_frame_after_it_may()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // The inner object is itself active and only its parent is hidden, while off is on a
        // visible object but disabled, so both ways of being held back are tried side by side.
        new GameObject("inner", hidden.Transform).AddComponent<Probe>().Tag = "inner";
        var off = new GameObject("off").AddComponent<Probe>();
        off.Tag = "off";
        off.Enabled = false;
        Host.Step();
        Host.Step();
        Assert.DoesNotContain("inner.Start", Calls);
        Assert.DoesNotContain("off.Start", Calls);

        hidden.SetActive(true);
        Host.Step();
        Assert.Contains("inner.Start", Calls);
        Assert.DoesNotContain("off.Start", Calls);

        off.Enabled = true;
        Host.Step();
        // Counted rather than just found: inner started a step earlier, and neither may start a
        // second time.
        Assert.Equal(1, Calls.Count(c => c == "off.Start"));
        Assert.Equal(1, Calls.Count(c => c == "inner.Start"));
    }

    [Fact]
    public void A_component_keeps_its_frames_through_moves_between_subtrees_and_stops_when_removed()
    {
        var left = new GameObject("left");
        var right = new GameObject("right");
        right.AddComponent<Image>();
        var holder = new GameObject("holder", left.Transform);
        var probe = new GameObject("deep", holder.Transform).AddComponent<Probe>();
        probe.Tag = "deep";
        Host.Step();
        // The subtree moves out before its former ancestor is destroyed, so deep must survive and
        // still get exactly one update per step.
        holder.Transform.SetParent(right.Transform);
        GameObject.Destroy(left);
        Calls.Clear();
        Host.Step();
        Assert.Equal(["deep.Update"], Calls);

        var other = new GameObject("other", holder.Transform).AddComponent<Probe>();
        other.Tag = "other";
        // Removes the component alone and leaves its object in place; the later Destroy takes a
        // whole object.
        GameObject.Destroy(probe);
        Host.Step();
        // The step just run also logged the Start of other, so the list is cleared to leave one
        // plain frame to compare.
        Calls.Clear();
        Host.Step();
        Assert.Equal(["other.Update"], Calls);

        GameObject.Destroy(other.GameObject);
        Host.Step();
        // The first entry is left from the step before the destroy. Skipping it leaves only what
        // the last step added.
        Assert.DoesNotContain("other.Update", Calls.Skip(1));
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        ExpectError("Update of Thrower");
        Host.Runtime.Scenes.Register("C", () =>
        {
            // Created before y, so that its exception comes ahead of y's turn in the frame.
            new GameObject("x").AddComponent<Thrower>();
            new GameObject("y").AddComponent<Probe>().Tag = "y";
        });
        Host.Load("C");
        Host.Step();
        Assert.Contains("y.Update", Calls);
        // Lines of a .NET stack trace begin with "at ", so this looks for the trace as well as the
        // exception's type.
        Assert.Contains(Host.Errors, e => e.Contains("InvalidOperationException") && e.Contains("at "));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

public sealed class TransformTests : EngineTest
{
    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = 2;
        var child = new GameObject("child");
        child.Transform.LocalPosition = new Vector3(300, 200, 0);

        child.Transform.SetParent(parent.Transform);

        AssertNear(new Vector3(300, 200, 0), child.Transform.Position);
        Assert.Equal(0f, child.Transform.Rotation, 3);
        // The parent's scale of 2 is offset by a local scale of 0.5, and its 90 degrees by a local
        // -90, which leaves the child as it looked before.
        Assert.Equal(1f, child.Transform.LossyScale, 3);
        // (200, 150) away, unrotated by 90 and halved: (75, -100)
        AssertNear(new Vector3(75, -100, 0), child.Transform.LocalPosition);

        // Here the local values are kept and become the world values, so the child jumps from
        // (300, 200) to (75, -100).
        child.Transform.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(75, -100, 0), child.Transform.Position);
    }

    [Fact]
    public void Local_positions_follow_the_parent_and_anchors_measure_from_a_point_of_the_parent_rectangle()
    {
        var parent = new GameObject("parent");
        parent.Transform.Size = new Vector2(400, 200);
        parent.Transform.LocalPosition = new Vector3(640, 360, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        AssertNear(new Vector3(650, 360, 0), child.Transform.Position);

        child.Transform.Anchor = new Vector2(0, 1); // upper-left corner of the parent
        // An anchor is a fraction of the parent's size with y upwards. (0, 1) lies (-200, 100)
        // from the centre at (640, 360), which is (440, 460), and the local 10 makes it (450,
        // 460).
        AssertNear(new Vector3(450, 460, 0), child.Transform.Position);

        parent.Transform.LocalRotation = 180;
        // Half a turn flips the whole offset from the parent, anchor included: (-190, 100) becomes
        // (190, -100).
        AssertNear(new Vector3(830, 260, 0), child.Transform.Position);
    }

    [Fact]
    public void Sibling_order_is_kept_and_can_be_changed()
    {
        var parent = new GameObject("parent");
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        var c = new GameObject("c", parent.Transform);
        Assert.Equal(["a", "b", "c"], parent.Transform.Children.Select(t => t.GameObject.Name));

        a.Transform.SetAsLastSibling();
        c.Transform.SetSiblingIndex(0);
        // The order goes from a, b, c to b, c, a and then to c, b, a.
        Assert.Equal(["c", "b", "a"], parent.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());

        b.Transform.SetParent(null);
        // This is already a's parent, so setting it again must not list a twice.
        a.Transform.SetParent(parent.Transform);
        Assert.Equal(["c", "a"], parent.Transform.Children.Select(t => t.GameObject.Name));
    }

    [Fact]
    public void A_row_layout_places_children_side_by_side_centred_with_its_spacing()
    {
        var row = new GameObject("row");
        row.Transform.LocalPosition = new Vector3(640, 100, 0);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = -20;
        for (var i = 0; i < 3; i++)
            new GameObject($"card{i}", row.Transform).Transform.Size = new Vector2(100, 140);
        Host.Step();
        // A width of 100 and a spacing of -20 put the centres 80 apart, and the middle card sits
        // on the row's own centre.
        Assert.Equal([-80f, 0f, 80f], row.Transform.Children.Select(t => t.LocalPosition.X));
    }

    [Fact]
    public void A_place_asked_for_follows_every_change_above_it()
    {
        var top = new GameObject("top");
        top.Transform.Size = new Vector2(200, 100);
        var middle = new GameObject("middle", top.Transform);
        middle.Transform.Size = new Vector2(40, 40);
        var child = new GameObject("child", middle.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Each change further down is followed by a read, so a place remembered from the read
        // before would fail the next assertion.
        AssertNear(new Vector3(10, 0, 0), child.Transform.Position);

        top.Transform.LocalPosition = new Vector3(100, 100, 0);
        AssertNear(new Vector3(110, 100, 0), child.Transform.Position);
        middle.Transform.Anchor = new Vector2(1, 0.5f);
        // The anchor is the middle of the right edge, 100 from the centre at a width of 200: 100 +
        // 100 + 10 = 210. At a width of 400 the edge is 200 away, giving 310.
        AssertNear(new Vector3(210, 100, 0), child.Transform.Position);
        top.Transform.Size = new Vector2(400, 100);
        AssertNear(new Vector3(310, 100, 0), child.Transform.Position);
        top.Transform.LocalScale = 2;
        Assert.Equal(2f, child.Transform.LossyScale, 3);
        // The scale applies to the anchor offset and the local position alike: 100 + 2 * (200 +
        // 10) = 520.
        AssertNear(new Vector3(520, 100, 0), child.Transform.Position);

        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(-50, 0, 0);
        other.Transform.LocalRotation = 90;
        middle.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.Equal(90f, child.Transform.Rotation, 3);
        // The local (10, 0) turned by 90 becomes (0, 10) and is added to (-50, 0); the anchor adds
        // nothing under this parent.
        AssertNear(new Vector3(-50, 10, 0), child.Transform.Position);
        middle.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(0f, child.Transform.Rotation, 3);
        AssertNear(new Vector3(10, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// Compares by distance because rotation and scaling in floats leave small rounding errors that
    /// an exact comparison would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
