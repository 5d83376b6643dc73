/*
 * Runs the scripts of cutscene actors in a one-object headless scene and checks their timed
 * effects on the animator, the walk and other objects. Each test builds an Actor with the script
 * it needs, calls that script directly and then steps game time through the host. The mover is
 * already under way before the first call, so an unchanged root position means the script is
 * holding the actor.
 */
using System.Numerics;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Passengers;

public class CutsceneActorTests
{
    private sealed class Actor
    {
        public readonly HeadlessHost Host;
        public readonly Animator Anim;
        public readonly WaypointMover Mover;
        public readonly SceneObject Root;

        /// <summary>
        /// The script is attached last, when the animator and mover are already on the root.
        /// LoadNow must come before the fields are filled, because the scene callback is what
        /// assigns the three locals.
        /// </summary>
        public Actor(Func<SceneObject, Component> attach)
        {
            var engine = new Engine();
            Animator? anim = null;
            WaypointMover? mover = null;
            SceneObject? root = null;
            engine.Scenes.Add(new SceneEntry("Story", scene =>
            {
                root = scene.CreateObject("Actor");
                anim = root.AddComponent<Animator>();
                mover = root.AddComponent<WaypointMover>();
                // Far enough that the actor is still walking when a test ends, so a standstill
                // cannot be an arrival.
                mover.Points.Add(new Vector3(0, 0, 1000));
                mover.MoveOnStart = true;
                attach(root);
            }));
            engine.Scenes.LoadNow("Story");
            Host = new HeadlessHost(engine);
            Anim = anim!;
            Mover = mover!;
            Root = root!;
            Host.RunFrames(1);
        }

        public T Get<T>() where T : class => Root.GetComponent<T>()!;
        public SceneObject Hidden(string name)
        {
            var o = Root.Scene.CreateObject(name);
            o.SetActive(false);
            return o;
        }
    }

    [Fact]
    public void Waitforcall_answers_stops_for_ten_seconds_then_sets_off_whatever_came_between()
    {
        var a = new Actor(o => o.AddComponent<Drivercontroller>());
        var driver = a.Get<Drivercontroller>();
        Assert.Same(driver, Drivercontroller.instance);

        driver.waitforcall();
        Assert.Equal(Drivercontroller.AnswerState, a.Anim.GetInteger(ActorParameters.State));
        a.Host.RunSeconds(4);
        // Another state set 4 s in must neither end nor restart the wait: at 4 + 5.9 = 9.9 s the
        // actor still stands in state 3, and at 10.1 s it has set off.
        driver.Animwork(3);
        var held = a.Root.Position;
        a.Host.RunSeconds(5.9);
        Assert.Equal(held, a.Root.Position);
        Assert.Equal(3, a.Anim.GetInteger(ActorParameters.State));
        a.Host.RunSeconds(0.2);
        Assert.Equal(Drivercontroller.SetOffState, a.Anim.GetInteger(ActorParameters.State));
        Assert.NotEqual(held, a.Root.Position);
    }

    [Fact]
    public void ActiveObject_twice_within_five_seconds_activates_only_the_second_object()
    {
        var a = new Actor(o => o.AddComponent<PassangerCutScene>());
        var actor = a.Get<PassangerCutScene>();
        var first = a.Hidden("First");
        var second = a.Hidden("Second");

        actor.ActiveObject(first);
        a.Host.RunSeconds(2);
        actor.ActiveObject(second);
        a.Host.RunSeconds(3.1); // the first wait is over
        Assert.True(second.ActiveSelf);
        Assert.False(first.ActiveSelf);
        // Hidden again so that the second wait, due at 2 + 5 = 7 s, has a visible effect by 7.2 s.
        second.SetActive(false);
        a.Host.RunSeconds(2.1); // the second wait is over
        Assert.True(second.ActiveSelf);
        Assert.False(first.ActiveSelf);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    public void WaitAnim_holds_for_five_seconds_and_sets_the_pace_after_its_own_time(float time)
    {
        var a = new Actor(o => o.AddComponent<PassangerCutScene>());
        a.Get<PassangerCutScene>().waitAnim(time);
        var held = a.Root.Position;
        var elapsed = 0.0;
        // Checkpoints in time order: just before and after the hold ends and the pace changes.
        var checks = new[] { 4.9, 5.1, time - 0.1, time + 0.1 }.Order();
        foreach (var at in checks)
        {
            a.Host.RunSeconds(at - elapsed);
            elapsed = at;
            // Hold and pace run on separate clocks: with a time of 2 the pace is already 0.2 at
            // 2.1 s while the actor stands, and with 8 it moves from 5.1 s at pace 0.
            Assert.Equal(at < 5, a.Root.Position == held);
            Assert.Equal(at < time ? 0f : 0.2f, a.Anim.GetFloat(ActorParameters.Vertical));
        }
    }
}
