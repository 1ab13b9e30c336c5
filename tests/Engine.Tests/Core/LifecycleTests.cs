/*
 * Steps a HeadlessHost frame by frame and compares the order of behaviour callbacks with
 * written-out lists. Probes append "tag.callback" to one static journal; a scenario boots a scene,
 * usually clears the journal to drop the entries made while booting, and runs some frames, after
 * which the theory compares the whole journal with the expected one. Separate tests cover when a
 * destroyed object stops being alive, which trees can be placed, and the arithmetic of transforms
 * and rotations. Objects are created without naming a host, so the tests that make them create the
 * host first.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes so that the order between different objects is recorded too. xUnit runs
    /// the tests of one class one after another, so within this class clearing it at the start of a
    /// test is enough.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Tag = "";
    /// <summary>
    /// Runs after the probe's own entry is written, so whatever the hook journals or triggers comes
    /// after "tag.Update".
    /// </summary>
    public System.Action? OnUpdate;
    public System.Action? OnStart;

    protected internal override void Awake() => Journal.Add(Tag + ".Awake");
    protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");
    protected internal override void Start()
    {
        Journal.Add(Tag + ".Start");
        OnStart?.Invoke();
    }
    protected internal override void Update()
    {
        Journal.Add(Tag + ".Update");
        OnUpdate?.Invoke();
    }
    protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
}

/// <summary>Writes no callback of its own: it must still be called through the ones it inherits.</summary>
internal sealed class InheritingProbe : Probe
{
}

public class LifecycleTests
{
    /// <summary>
    /// The tag is set only after AddComponent returns. The expected "A.Awake" therefore also shows
    /// that waking during Boot waits until the tag is there; a probe woken inside AddComponent
    /// would journal a bare ".Awake".
    /// </summary>
    private static Probe Make(string tag, Transform? parent = null)
    {
        var go = new GameObject(tag);
        if (parent != null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    /// <summary>
    /// Each row holds a name for the failure message, a scenario to run on a fresh host, and the
    /// full journal expected afterwards. The casts are needed because a lambda has no type of its
    /// own to be stored as an object.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        yield return new object[]
        {
            "scene start",
            (System.Action<HeadlessHost>)(host =>
            {
                // The journal is not cleared here, so the waking is checked as well: each object
                // gets Awake and OnEnable together before the next one wakes, while both Starts
                // come before either Update.
                host.Boot(_ => { Make("A"); Make("B"); });
                host.Step();
            }),
            new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" },
        };
        yield return new object[]
        {
            "instantiate during play wakes inside Instantiate; Start before its first Update next frame",
            (System.Action<HeadlessHost>)(host =>
            {
                var template = new Template("T", () => { var go = new GameObject("T"); go.AddComponent<Probe>().Tag = "T"; return go; });
                host.Boot(_ =>
                {
                    var a = Make("A");
                    a.OnUpdate = () =>
                    {
                        // The first step after Boot is frame 1. Without this guard, A would
                        // instantiate another T in frame 2.
                        if (Time.frameCount != 1) return;
                        Probe.Journal.Add("before");
                        GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                        Probe.Journal.Add("after");
                    };
                });
                Probe.Journal.Clear();
                // Frame 1 runs up to "after"; frame 2 adds T.Start, A.Update and T.Update. T
                // misses the updates of the frame it was made in.
                host.Steps(2);
            }),
            new[] { "A.Start", "A.Update", "before", "T.Awake", "T.OnEnable", "after", "T.Start", "A.Update", "T.Update" },
        };
        yield return new object[]
        {
            "a tree built ahead stays asleep until placed, then wakes as an instantiated one does",
            (System.Action<HeadlessHost>)(host =>
            {
                var template = new Template("T", () =>
                {
                    var go = new GameObject("T");
                    go.AddComponent<Probe>().Tag = "T";
                    Make("C", go.transform);
                    return go;
                });
                GameObject? ahead = null;
                host.Boot(_ =>
                {
                    var a = Make("A");
                    a.OnUpdate = () =>
                    {
                        // Built in frame 1 and placed in frame 3. Neither T nor C may journal
                        // anything in between, so frame 2 adds a lone A.Update. Placing wakes the
                        // parent before the child, and both start in frame 4.
                        if (Time.frameCount == 1) ahead = GameObject.BuildAhead(template);
                        if (Time.frameCount != 3) return;
                        Probe.Journal.Add("before");
                        GameObject.Place(ahead!, Vector3.One, Quaternion.Identity);
                        Probe.Journal.Add("after");
                    };
                });
                Probe.Journal.Clear();
                host.Steps(4);
            }),
            new[] { "A.Start", "A.Update", "A.Update", "A.Update", "before", "T.Awake", "T.OnEnable", "C.Awake", "C.OnEnable", "after", "T.Start", "C.Start", "A.Update", "T.Update", "C.Update" },
        };
        yield return new object[]
        {
            "a Start that enables others: one created later starts in the same frame, one created earlier in the next",
            (System.Action<HeadlessHost>)(host =>
            {
                host.Boot(_ =>
                {
                    var early = Make("E");
                    early.enabled = false;
                    var a = Make("A");
                    var go = new GameObject("L");
                    // This type declares no callbacks, so the L entries also show that inherited
                    // overrides are called.
                    var late = go.AddComponent<InheritingProbe>();
                    late.Tag = "L";
                    late.enabled = false;
                    // Starts run in order of creation: E, A, L. When A's Start enables the other
                    // two, E's turn has passed but L's is still to come, so L starts in frame 1
                    // and E in frame 2. E also gets no Update in frame 1, since Start has to come
                    // first.
                    a.OnStart = () => { early.enabled = true; late.enabled = true; };
                });
                Probe.Journal.Clear();
                host.Steps(2);
            }),
            new[] { "A.Start", "E.OnEnable", "L.OnEnable", "L.Start", "A.Update", "L.Update", "E.Start", "E.Update", "A.Update", "L.Update" },
        };
        yield return new object[]
        {
            "destroy during Update takes effect at the end of the frame",
            (System.Action<HeadlessHost>)(host =>
            {
                Probe? b = null;
                host.Boot(_ =>
                {
                    var a = Make("A");
                    b = Make("B");
                    // B still gets its Update in the frame that destroys it, and OnDisable and
                    // OnDestroy follow once the updates are done. Frame 2 then holds A.Update
                    // alone.
                    a.OnUpdate = () => { if (Time.frameCount == 1) { GameObject.Destroy(b!.gameObject); Probe.Journal.Add("destroy-called"); } };
                });
                Probe.Journal.Clear();
                host.Steps(2);
            }),
            new[] { "A.Start", "B.Start", "A.Update", "destroy-called", "B.Update", "B.OnDisable", "B.OnDestroy", "A.Update" },
        };
        yield return new object[]
        {
            "deactivate and reactivate",
            (System.Action<HeadlessHost>)(host =>
            {
                Probe? a = null;
                host.Boot(_ => a = Make("A"));
                // Gets Start out of the way before the journal is cleared. It must not show up
                // again after reactivation, because Start runs once per component and not once per
                // activation.
                host.Step();
                Probe.Journal.Clear();
                a!.gameObject.SetActive(false);
                host.Step();
                a.gameObject.SetActive(true);
                host.Step();
            }),
            new[] { "A.OnDisable", "A.OnEnable", "A.Update" },
        };
        yield return new object[]
        {
            "destroying a parent destroys its children first",
            (System.Action<HeadlessHost>)(host =>
            {
                Probe? p = null;
                host.Boot(_ =>
                {
                    p = Make("P");
                    var c = Make("C", p.transform);
                    Make("G", c.transform);
                });
                host.Step();
                Probe.Journal.Clear();
                // Asked for between frames, so the whole tree still updates in the next step.
                // Teardown then goes from the deepest object up, G, C, P, and each finishes its
                // OnDisable and OnDestroy before its parent begins.
                GameObject.Destroy(p!.gameObject);
                host.Step();
            }),
            new[] { "P.Update", "C.Update", "G.Update", "G.OnDisable", "G.OnDestroy", "C.OnDisable", "C.OnDestroy", "P.OnDisable", "P.OnDestroy" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_run_in_the_documented_order(string name, System.Action<HeadlessHost> scenario, string[] expected)
    {
        Probe.Journal.Clear();
        using var host = new HeadlessHost();
        scenario(host);
        // Compared while the host is still alive, so callbacks caused by disposing it cannot enter
        // the result. SequenceEqual inside Assert.True lets the message show the entire journal.
        Assert.True(expected.SequenceEqual(Probe.Journal), name + ": " + string.Join(", ", Probe.Journal));
    }

    [Fact]
    public void Destroyed_objects_are_recognisable_and_inactive_objects_wake_on_first_activation()
    {
        // Needed for the DoesNotContain below: the "scene start" case journals a B.Awake of its
        // own.
        Probe.Journal.Clear();
        using var host = new HeadlessHost();
        Probe? a = null, b = null;
        host.Boot(_ =>
        {
            a = Make("A");
            b = Make("B");
            b.gameObject.SetActive(false);
        });
        Assert.DoesNotContain("B.Awake", Probe.Journal);
        // No step follows before the next check, so waking has to happen inside SetActive itself.
        b!.gameObject.SetActive(true);
        Assert.Contains("B.Awake", Probe.Journal);

        GameObject.Destroy(a!.gameObject);
        // Destroy only marks the object; it stays alive until the step below ends the frame. The
        // component and its game object then both report it, through references that can still be
        // asked.
        Assert.True(a.IsAlive);
        host.Step();
        Assert.False(a.IsAlive);
        Assert.False(a.gameObject.IsAlive);
        Assert.False(a.gameObject.Exists());
        Assert.True(b.gameObject.Exists());
    }

    [Fact]
    public void Only_a_tree_built_ahead_and_not_yet_placed_can_be_placed()
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        var template = new Template("T", () => new GameObject("T"));
        var ahead = GameObject.BuildAhead(template);
        Assert.False(ahead.activeSelf);
        var placed = GameObject.Place(ahead, new Vector3(1, 2, 3), Quaternion.Identity);
        AssertClose(new Vector3(1, 2, 3), placed.transform.position);
        Assert.True(placed.activeInHierarchy);

        // Three trees are refused: one already placed, one made by Instantiate, and one built
        // ahead but destroyed. The last needs a step first, because destruction waits for the end
        // of a frame.
        Assert.Throws<InvalidOperationException>(() => GameObject.Place(placed, Vector3.Zero, Quaternion.Identity));
        var built = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<InvalidOperationException>(() => GameObject.Place(built, Vector3.Zero, Quaternion.Identity));
        var gone = GameObject.BuildAhead(template);
        GameObject.Destroy(gone);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => GameObject.Place(gone, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Transforms_compose_and_SetParent_can_keep_the_world_position()
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localRotation = MathUtil.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.position = new Vector3(10, 0, 5);

        // Keeping the world position means solving for a new local one. The child is 5 along world
        // +z from the parent; undoing the quarter turn and the scale of 2 gives local (-2.5, 0,
        // 0), which maps back to (10, 0, 5).
        child.SetParent(parent, worldPositionStays: true);
        AssertClose(new Vector3(10, 0, 5), child.position);
        Assert.Same(child, parent.GetChild(0));

        var other = new GameObject("O").transform;
        other.localPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // +z under a parent turned 90° about y and scaled 2 lands at +x 2 units away.
        AssertClose(new Vector3(12, 0, 0), other.position);
        Assert.Equal(2, parent.childCount);
        Assert.NotNull(parent.gameObject.GetComponentInChildren<Transform>());
    }

    [Fact]
    public void LookRotation_turns_forward_onto_the_direction()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        AssertClose(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        // The direction alone leaves the roll about it free; checking that up stays up settles it.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    /// <summary>
    /// Compares by distance because rotations computed in floats rarely land exactly on whole
    /// numbers.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
