/*
 * Checks when a requested scene change takes effect, what an unknown scene does, and how long a
 * shared instance lives. Load only records a request, which the engine carries out at the end of
 * the frame, while LoadNow switches before it returns. The tests drive frames through the
 * fixture's host and then look at the current scene, the build counts and the log.
 */
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Platform;

public class SceneLoadTests
{
    private sealed class Registered : Component
    {
        public static Registered? instance { get => Shared<Registered>.Value; set => Shared<Registered>.Value = value; }
        protected internal override void OnLoad() => instance = this;
    }

    [Fact]
    public void Loads_asked_for_several_times_in_a_frame_happen_once_at_its_end()
    {
        Probe p = null!;
        var f = new Fixture((f, s) => p = f.AddProbe(s.CreateObject("P"), "p"));
        var builds = new Dictionary<string, int> { ["Counted"] = 0, ["Skipped"] = 0 };
        // The fixture's list already holds two scenes, so Skipped gets index 2 and Counted index
        // 3, the one loaded by number below.
        f.Engine.Scenes.Add(new SceneEntry("Skipped", _ => builds["Skipped"]++));
        f.Engine.Scenes.Add(new SceneEntry("Counted", _ => builds["Counted"]++));
        p.OnEachFrame = () =>
        {
            Assert.True(f.Engine.Scenes.Load("Skipped"));
            Assert.True(f.Engine.Scenes.Load("Counted"));
            Assert.True(f.Engine.Scenes.Load(3));
            Assert.True(f.Engine.Scenes.Load("Counted"));
            // Four requests have been accepted by now, yet the old scene is still current, so
            // components can finish their frame in it. The last request wins, and Skipped is never
            // built.
            Assert.Equal("Fixture", f.Scene.Name);
        };
        f.Host.RunFrames(1);
        Assert.Equal("Counted", f.Scene.Name);
        Assert.Equal(3, f.Scene.Index);
        // Loaded at the frame's end, it has not started: a host must not show it yet.
        Assert.Equal(0, f.Scene.FramesRun);
        f.Host.RunFrames(3);
        Assert.Equal(3, f.Scene.FramesRun);
        Assert.Equal(new Dictionary<string, int> { ["Counted"] = 1, ["Skipped"] = 0 }, builds);
        Assert.False(f.Engine.Scenes.LoadPending);
    }

    /// <summary>
    /// Names match by exact case, so "fixture" does not find "Fixture". With two scenes the valid
    /// indexes are 0 and 1, and the cases sit just outside both ends.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", null, "no scene named 'GamePlay' in the scene list")]
    [InlineData("fixture", null, "no scene named 'fixture' in the scene list")]
    [InlineData(null, -1, "no scene at index -1 in the scene list (it has 2)")]
    [InlineData(null, 2, "no scene at index 2 in the scene list (it has 2)")]
    public void An_unknown_scene_is_an_error_line_and_nothing_loads(string? name, int? index, string error)
    {
        var f = new Fixture((_, s) => s.CreateObject("Marker"));
        var scene = f.Scene;
        Assert.False(name is null ? f.Engine.Scenes.Load(index!.Value) : f.Engine.Scenes.Load(name));
        f.Host.RunFrames(2);
        Assert.Same(scene, f.Scene);
        Assert.True(scene.IsLoaded);
        Assert.Equal(error, Assert.Single(f.Errors));
        // The only such line is from the fixture's own first load; a second would mean that the
        // refused request had loaded something.
        Assert.Single(f.Log.Lines, l => l.Line.StartsWith("scene "));
    }

    [Fact]
    public void A_shared_instance_reads_null_once_its_scene_is_gone_until_the_next_one_registers()
    {
        var f = new Fixture((_, s) => s.CreateObject("Holder").AddComponent<Registered>());
        var first = Registered.instance;
        Assert.NotNull(first);
        Assert.Same(f.Scene, first.Scene);

        f.Engine.Scenes.LoadNow("Other");
        Assert.Null(Registered.instance);

        f.Engine.Scenes.LoadNow("Fixture");
        var second = Registered.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        second.Object.Destroy();
        // Destroying the object, not just changing scene, must clear the shared value too; it is
        // read after a frame has run.
        f.Host.RunFrames(1);
        Assert.Null(Registered.instance);
    }
}
