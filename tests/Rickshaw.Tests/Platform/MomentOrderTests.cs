/*
 * Pins down when components receive their moments: within a frame, on activation changes, on late
 * starts, on destruction, on copying and under a declared order between types. A test builds a
 * small scene through Fixture, attaches components that write each moment to a journal, runs
 * frames or flips switches, and compares the journal with an exact sequence. Probe records under a
 * given name, while the Ordered types record under their type name. Since loading happens while
 * the fixture is constructed, entries for load and activation are in the journal before the first
 * frame.
 */
using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Platform;

public class MomentOrderTests
{
    [Fact]
    public void Moments_of_a_frame_run_in_loop_order()
    {
        // Assigned by the build callback, which runs during the fixture's construction.
        Probe a = null!, b = null!;
        // One physics step per frame, so every frame looks alike.
        var f = new Fixture((f, s) =>
        {
            a = f.AddProbe(s.CreateObject("A"), "a");
            b = f.AddProbe(s.CreateObject("B"), "b");
        }, frameSeconds: 1f / 50f);
        // Both objects load before either activates, so an activation can rely on its neighbours
        // being loaded.
        Assert.Equal(["a:load", "b:load", "a:activate", "b:activate"], f.Journal);

        // Not started yet, so no physics step reaches them in the first frame.
        Assert.Equal(["a:start", "b:start", "a:frame", "b:frame", "a:after", "b:after"], f.Record(() => f.Host.RunFrames(1)));

        // The hook clears itself first, so the sequence and the call are started once and the
        // later frames stay comparable.
        a.OnEachFrame = () =>
        {
            a.OnEachFrame = null;
            // The cast makes a one-element array holding null; a bare null would be taken as the
            // array itself and fail on its length. One wait gives two steps, seq0 and seq1.
            a.StartSequence(a.Steps("seq", (object?)null));
            a.Schedule(() => a.Noted("call"), 0);
        };
        // The first step runs inside StartSequence, hence before b's frame. A call scheduled with
        // no delay waits until the frame moments are done but still comes before the after
        // moments.
        Assert.Equal(["a:physics", "b:physics", "a:frame", "a:seq0", "b:frame", "a:call", "a:after", "b:after"],
            f.Record(() => f.Host.RunFrames(1)));
        // A null wait resumes in the next frame, between the frame moments and the after moments.
        Assert.Equal(["a:physics", "b:physics", "a:frame", "b:frame", "a:seq1", "a:after", "b:after"],
            f.Record(() => f.Host.RunFrames(1)));

        // Destroys and the scene load wait for the end of the frame that asked for them.
        a.OnEachFrame = () =>
        {
            b.Object.Destroy();
            f.Engine.Scenes.Load("Other");
        };
        // Both still get their after moment. The destroyed b goes first, then a goes with its
        // scene.
        Assert.Equal(["a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after", "b:deactivate", "a:deactivate"],
            f.Record(() => f.Host.RunFrames(1)));
        Assert.Equal("Other", f.Scene.Name);
    }

    /// <summary>
    /// P and Q are roots; C is a child of P with a probe "c", G a child of C with a probe "g".
    /// Steps: "P-"/"P+" switch an object off/on, "C>Q" re-parents C under Q, "C>root" makes it a
    /// root, "c~"/"c^" disable/enable the component c alone.
    /// </summary>
    [Theory]
    [InlineData("P-", "c:deactivate g:deactivate")]
    [InlineData("P- P-", "c:deactivate g:deactivate")]
    [InlineData("P- P+", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("C- P- P+", "c:deactivate g:deactivate")]
    [InlineData("P- C- P+ C+", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("C>Q", "")]
    [InlineData("Q- C>Q", "c:deactivate g:deactivate")]
    [InlineData("Q- C>Q C>root", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("Q- C>Q Q+", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("P- C>Q", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("C- Q- C>Q C+ Q+", "c:deactivate g:deactivate c:activate g:activate")]
    [InlineData("c~ P- P+ c^", "c:deactivate g:deactivate g:activate c:activate")]
    public void Activation_follows_own_flags_parents_and_re_parenting(string steps, string expected)
    {
        // Two traces: in "C- P- P+" C's own flag stays off, so switching P changes nothing more.
        // In "c~ P- P+ c^" the component c is already off, so P moves only g, and c returns when
        // it is enabled itself.
        SceneObject p = null!, q = null!, c = null!;
        Probe probeC = null!;
        var f = new Fixture((f, s) =>
        {
            p = s.CreateObject("P");
            q = s.CreateObject("Q");
            c = s.CreateObject("C", p);
            probeC = f.AddProbe(c, "c");
            f.AddProbe(s.CreateObject("G", c), "g");
        });
        // Gets the starts out of the way. No frame runs while recording, so the journal holds just
        // what the switches cause, at the moment they are made.
        f.Host.RunFrames(1);
        var seen = f.Record(() =>
        {
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "C>Q": c.SetParent(q); break;
                    case "C>root": c.SetParent(null); break;
                    case "c~": probeC.Enabled = false; break;
                    case "c^": probeC.Enabled = true; break;
                    default:
                        // The first character picks the object and the second the state: "Q-"
                        // switches q off.
                        var target = step[0] switch { 'P' => p, 'Q' => q, _ => c };
                        target.SetActive(step[1] == '+');
                        break;
                }
            }
        });
        Assert.Equal(expected, string.Join(' ', seen));
        // Whatever the steps, an object is active in the scene exactly when its own flag is on and
        // its parent, if it has one, is active in the scene.
        Assert.Equal(c.ActiveInScene, c.ActiveSelf && (c.Parent?.ActiveInScene ?? true));
    }

    /// <summary>A component left off at load waits, frames on end, for its start; switched on (its
    /// object, a parent, or itself) it starts at the next starts of a frame, and only once.</summary>
    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    [InlineData("re-parent")]
    public void A_component_switched_on_long_after_the_load_starts_once_in_the_next_frame(string how)
    {
        SceneObject holder = null!, child = null!, off = null!;
        Probe probe = null!;
        var f = new Fixture((f, s) =>
        {
            holder = s.CreateObject("Holder");
            off = s.CreateObject("Off");
            off.SetActive(false);
            // For the re-parent case the child is built under an inactive object, so it is off
            // without its own flag being touched.
            child = s.CreateObject("Child", how == "re-parent" ? off : holder);
            probe = f.AddProbe(child, "c");
            if (how == "object") child.SetActive(false);
            if (how == "parent") holder.SetActive(false);
            if (how == "component") probe.Enabled = false;
        });
        // The load entry was written during construction, so an empty record means no activation,
        // start or frame in 30 frames.
        Assert.Empty(f.Record(() => f.Host.RunFrames(30)));

        var seen = f.Record(() =>
        {
            switch (how)
            {
                case "object": child.SetActive(true); break;
                case "parent": holder.SetActive(true); break;
                case "component": probe.Enabled = true; break;
                default: child.SetParent(holder); break;
            }
            f.Host.RunFrames(2);
        });
        // Activation comes at once from the switch and the start from the next frame. The first
        // physics moment follows in the frame after that, as for a component present from the
        // beginning.
        Assert.Equal(["c:activate", "c:start", "c:frame", "c:after", "c:physics", "c:frame", "c:after"], seen);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_or_the_local_pose()
    {
        SceneObject parent = null!, kept = null!, carried = null!;
        var f = new Fixture((_, s) =>
        {
            parent = s.CreateObject("Parent");
            parent.Position = new Vector3(10, 0, 0);
            parent.Rotation = SceneObject.Euler(0, 90, 0);
            kept = s.CreateObject("Kept");
            carried = s.CreateObject("Carried");
            kept.Position = carried.Position = new Vector3(1, 2, 3);
        });
        // Re-parenting takes effect at once, so the poses can be read without running a frame.
        kept.SetParent(parent, keepWorldPose: true);
        // Local (1, 2, 3) turns into (3, 2, -1), because local +X points to world -Z; adding the
        // parent's 10 on X gives (13, 2, -1).
        carried.SetParent(parent, keepWorldPose: false);
        AssertNear(new Vector3(1, 2, 3), kept.Position);
        AssertNear(new Vector3(1, 2, 3), carried.LocalPosition);
        // Local +Z of a parent turned 90 degrees about Y is world +X.
        AssertNear(new Vector3(10 + 3, 2, -1), carried.Position);
        _ = f;
    }

    /// <summary>
    /// Half a second is 30 frames at 1/60 s. The checks sit at 29 and 32 to leave room for rounding
    /// in the clock; without a delay the object goes at the end of the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(0.5f, 29, 32)]
    public void Destroy_removes_the_object_its_children_and_their_moments(float delay, int stillThereAfterFrames, int goneAfterFrames)
    {
        SceneObject doomed = null!;
        var f = new Fixture((f, s) =>
        {
            doomed = s.CreateObject("Doomed");
            doomed.Tag = "Player";
            f.AddProbe(s.CreateObject("Child", doomed), "child");
        });
        f.Host.RunFrames(1);
        doomed.Destroy(delay);
        // Until the end of the frame it is due in, the object is still there and still found.
        f.Host.RunFrames(stillThereAfterFrames);
        Assert.Same(doomed, f.Scene.FindWithTag("Player"));
        // Runs the remainder, 32 - 29 = 3 frames in the delayed case, so both counts are measured
        // from the Destroy call.
        f.Host.RunFrames(goneAfterFrames - stillThereAfterFrames);
        Assert.True(doomed.Destroyed);
        Assert.Null(f.Scene.Find("Child"));
        Assert.Null(f.Scene.FindWithTag("Player"));
        // The child is deactivated once, though it is its parent that was destroyed.
        Assert.Equal(1, f.Journal.Count(j => j == "child:deactivate"));
        var before = f.Journal.Count;
        f.Host.RunFrames(3);
        // An unchanged count over three more frames shows that the child no longer receives
        // moments.
        Assert.Equal(before, f.Journal.Count);
    }

    [Fact]
    public void A_copy_loads_whole_before_it_activates_and_starts_the_next_frame()
    {
        Probe spawner = null!;
        SceneObject existing = null!;
        var f = new Fixture((f, s) =>
        {
            spawner = f.AddProbe(s.CreateObject("Spawner"), "spawner");
            existing = s.CreateObject("Existing");
            f.AddProbe(existing, "existing");
        });
        f.Host.RunFrames(1);
        // The builder runs inside Instantiate. Hidden is switched off before the builder returns,
        // so it loads but neither activates nor starts.
        var template = new ObjectTemplate("Copy", s =>
        {
            var root = s.CreateObject("Copy");
            f.AddProbe(root, "copy");
            var hidden = s.CreateObject("Hidden", root);
            f.AddProbe(hidden, "hidden");
            hidden.SetActive(false);
            f.AddProbe(s.CreateObject("Shown", root), "shown");
            // A builder that switches off an object already in the scene: it too waits for the loads.
            existing.SetActive(false);
            return root;
        });
        SceneObject copy = null!;
        // Cleared before instantiating, or each later frame would make another copy.
        spawner.OnEachFrame = () =>
        {
            spawner.OnEachFrame = null;
            copy = f.Scene.Instantiate(template, new Vector3(5, 0, 0), SceneObject.Euler(0, 180, 0));
        };
        // Frames here last 1/60 s and do not line up with the physics steps, so physics entries
        // are dropped to keep the expected lists fixed.
        List<string> Frame() => f.Record(() => f.Host.RunFrames(1)).Where(j => !j.EndsWith(":physics")).ToList();
        // Existing is switched off before its turn in this frame, which is why it has no frame
        // entry. The copies were made mid-frame and get no frame or after moment yet.
        Assert.Equal(["spawner:frame", "copy:load", "hidden:load", "shown:load", "copy:activate", "shown:activate",
            "existing:deactivate", "spawner:after"], Frame());
        Assert.Equal(["copy:start", "shown:start", "spawner:frame", "copy:frame", "shown:frame", "spawner:after", "copy:after", "shown:after"],
            Frame());
        AssertNear(new Vector3(5, 0, 0), copy.Position);
        // A half turn about Y sends forward from +Z to -Z.
        AssertNear(new Vector3(0, 0, -1), copy.Forward);
    }

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>Components that write each moment they get into a journal, in a declared order:
/// <see cref="First"/> before <see cref="Second"/> before <see cref="Third"/>.</summary>
internal abstract class Ordered : Component
{
    /// <summary>
    /// Set after AddComponent returns, so a subclass must not note anything on load or activation,
    /// when this may still be null.
    /// </summary>
    public List<string> Journal = null!;
    /// <summary>
    /// Uses the concrete type's name, so entries read "First:start" and the like.
    /// </summary>
    private void Note(string moment) => Journal.Add($"{GetType().Name}:{moment}");
    protected internal override void OnStart() => Note("start");
    protected internal override void EachPhysicsStep() => Note("physics");
    protected internal override void EachFrame() => Note("frame");
    protected internal override void AfterEachFrame() => Note("after");
}

/// <summary>
/// First is not declared to run before Third; that follows through Second and is part of what the
/// test checks.
/// </summary>
[RunsBefore(typeof(Second))] internal sealed class First : Ordered;
[RunsBefore(typeof(Third))] internal sealed class Second : Ordered;
internal sealed class Third : Ordered;

/// <summary>
/// Forth and Back each claim to run before the other, which no order can satisfy. They exist for
/// the refusal test.
/// </summary>
[RunsBefore(typeof(Back))] internal sealed class Forth : Ordered;
[RunsBefore(typeof(Forth))] internal sealed class Back : Ordered;

/// <summary>
/// Covers the order declared between component types, which must override the order in which the
/// objects were created, and the refusal of declarations that form a circle.
/// </summary>
public class DeclaredOrderTests
{
    [Theory]
    [InlineData("First Second Third")]
    [InlineData("Third Second First")]
    [InlineData("Second Third First")]
    [InlineData("Third First Second")]
    public void Within_each_moment_the_declared_order_holds_whatever_the_creation_order(string created)
    {
        var journal = new List<string>();
        var f = new Fixture((_, s) =>
        {
            foreach (var name in created.Split(' '))
            {
                var o = s.CreateObject(name);
                Ordered c = name switch { "First" => o.AddComponent<First>(), "Second" => o.AddComponent<Second>(), _ => o.AddComponent<Third>() };
                c.Journal = journal;
            }
        }, frameSeconds: 1f / 50f);
        // A frame as long as one physics step gives the second frame exactly one step; the first
        // has none for components that have not started.
        f.Host.RunFrames(2);
        string[] moments = ["start", "frame", "after", "physics", "frame", "after"];
        // Six moments for three types make 18 entries. The order holds inside a moment: Third's
        // start still comes before First's frame.
        Assert.Equal(moments.SelectMany(m => new[] { $"First:{m}", $"Second:{m}", $"Third:{m}" }), journal);
    }

    [Fact]
    public void Two_types_that_each_run_before_the_other_are_refused_by_name()
    {
        var f = new Fixture((_, _) => { });
        // Adding one of the two is enough, and the error comes from AddComponent itself, before
        // any frame runs.
        var e = Assert.Throws<InvalidOperationException>(() => f.Scene.CreateObject("Loop").AddComponent<Forth>());
        // The message spells out the whole circle, ending on the type it began with.
        Assert.Contains("Forth before Back before Forth", e.Message);
    }
}
