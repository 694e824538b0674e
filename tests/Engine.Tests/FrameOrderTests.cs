/*
 * Drives small scenes through a headless host with a fixed frame time and checks when component
 * callbacks, tasks and timed calls run. Recorder components write their callbacks into one list
 * shared with the test, so the order between objects can be compared as a whole. Spawner changes
 * the object tree in the middle of a tick. The test framework creates a new instance of the class
 * for each test, so the list starts empty each time.
 */
using System.Collections;
using Engine.Headless;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests;

public class FrameOrderTests
{
    private readonly List<string> log = [];

    /// <summary>
    /// Starts the scene but runs no frame: on return the components are enabled and not yet
    /// started, and the clock has not advanced. Each frame then adds frameTime seconds, so at 0.1
    /// the sixth frame is t = 0.6.
    /// </summary>
    private HeadlessHost Host(Action<Scene> build, float frameTime = 0.1f)
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", build);
        var host = new HeadlessHost(scenes, 100, 100, frameTime);
        host.Start("S");
        return host;
    }

    [Fact]
    public void Enable_start_ticks_and_late_ticks_run_in_frame_order()
    {
        var host = Host(s =>
        {
            var a = s.CreateObject("A");
            a.AddComponent(new Recorder("a", log));
            a.CreateChild("B").AddComponent(new Recorder("b", log));
        });
        Assert.Equal(["a.enable", "b.enable"], log);

        host.RunFrames(2);
        // Each phase passes over both objects, parent before child, before the next phase begins.
        // The second frame adds no start entries, because a component starts once.
        Assert.Equal(
            ["a.enable", "b.enable", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late", "a.update", "b.update", "a.late", "b.late"],
            log);
    }

    [Fact]
    public void Disabling_an_object_stops_its_ticks_and_its_tasks_and_destroy_calls_disable_then_destroy()
    {
        SceneObject? obj = null;
        Recorder? recorder = null;
        var host = Host(s =>
        {
            obj = s.CreateObject("A");
            recorder = obj.AddComponent(new Recorder("a", log));
        });
        host.RunFrames(1);
        var task = recorder!.StartTask(Forever());
        // Deactivating ends the task inside this call, with no frame needed. The log is cleared
        // afterwards so that the next frame's silence can be checked on its own.
        obj!.SetActive(false);
        Assert.True(task.IsDone);
        log.Clear();
        host.RunFrames(1);
        Assert.Empty(log);

        obj.SetActive(true);
        obj.Destroy();
        // The first entry comes from the reactivation. No frame runs between that and Destroy, so
        // neither start nor update can appear, and disable and destroy are both reported within
        // the call.
        Assert.Equal(["a.enable", "a.disable", "a.destroy"], log);
        Assert.True(recorder.IsDestroyed);
    }

    [Fact]
    public void A_task_runs_to_its_first_yield_at_once_and_waits_resume_on_the_first_frame_at_or_past_the_time()
    {
        Recorder? r = null;
        var host = Host(s => r = s.CreateObject("A").AddComponent(new Recorder("a", log)), frameTime: 0.1f);
        host.RunFrames(1); // t = 0.1
        var steps = new List<(string, double)>();
        r!.StartTask(Steps(host.Game.Clock, steps));
        // Times are rounded because 0.1f is not exactly 0.1 and the difference adds up over the
        // frames.
        Assert.Equal([("begin", 0.1)], steps.Select(s => (s.Item1, Math.Round(s.Item2, 3))));

        host.RunFrames(1); // next frame: t = 0.2
        Assert.Equal(0.2, Math.Round(steps[^1].Item2, 3));
        host.RunFrames(4); // t = 0.6 is not yet 0.2 + 0.5
        Assert.Equal(2, steps.Count);
        host.RunFrames(1); // t = 0.7 >= 0.7
        Assert.Equal(("waited", 0.7), (steps[^1].Item1, Math.Round(steps[^1].Item2, 3)));
    }

    [Fact]
    public void A_task_waits_for_a_nested_task_and_a_condition()
    {
        Recorder? r = null;
        var host = Host(s => r = s.CreateObject("A").AddComponent(new Recorder("a", log)));
        bool open = false;
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return null;
            order.Add("inner end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("after inner");
            yield return new WaitUntil(() => open);
            order.Add("after condition");
        }

        var handle = r!.StartTask(Outer());
        Assert.Equal(["inner start"], order);
        host.RunFrames(1);
        // The inner task ends and the outer one continues in the same frame: waiting for a nested
        // task costs no extra frame once it is done.
        Assert.Equal(["inner start", "inner end", "after inner"], order);
        host.RunFrames(3);
        Assert.False(handle.IsDone);
        // The condition reads the captured variable each time it is checked, so changing it here
        // is enough to release the task on the next frame.
        open = true;
        host.RunFrames(1);
        Assert.True(handle.IsDone);
        Assert.Equal("after condition", order[^1]);
    }

    [Fact]
    public void Cancelling_a_handle_or_destroying_the_owner_stops_a_task_mid_way()
    {
        Recorder? r = null;
        var host = Host(s => r = s.CreateObject("A").AddComponent(new Recorder("a", log)));
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var first = r!.StartTask(Count());
        host.RunFrames(2);
        first.Cancel();
        host.RunFrames(2);
        // One tick comes from StartTask itself and two from the frames before the cancel. The two
        // frames after it add none.
        Assert.Equal(3, ticks);
        Assert.True(first.IsCancelled);

        r.StartTask(Count());
        host.RunFrames(1);
        r.Object.Destroy();
        // Taken after the destroy, so any later step of the second task would make the counts
        // differ.
        int stopped = ticks;
        host.RunFrames(3);
        Assert.Equal(stopped, ticks);

        // A task whose last step hides its own object (a tapped answer that the next question hides) just ends.
        Recorder? b = null;
        host = Host(s => b = s.CreateObject("B").AddComponent(new Recorder("b", log)));
        IEnumerator HideOwner()
        {
            yield return null;
            b!.Object.SetActive(false);
        }

        var last = b!.StartTask(HideOwner());
        host.RunFrames(2);
        Assert.True(last.IsDone);
    }

    [Fact]
    public void A_repeating_call_starting_at_once_fires_every_interval_and_cancel_by_name_stops_only_that_name()
    {
        Recorder? r = null;
        var host = Host(s => r = s.CreateObject("A").AddComponent(new Recorder("a", log)), frameTime: 0.25f);
        host.RunFrames(1); // t = 0.25
        // The due times count from the call at t = 0.25: 0.25, 1.0, 1.75, then 2.5. The first is
        // met on the next frame, at 0.5, and this lateness does not shift the following ones, or
        // the second beat would fall at 1.25.
        r!.InvokeRepeating(nameof(Recorder.Beat), 0, 0.75f);
        r.Invoke(nameof(Recorder.Once), 1f);
        host.RunFrames(8); // t = 0.5 .. 2.25
        Assert.Equal([0.5, 1.0, 1.75], r.Beats.Select(t => Math.Round(t, 3)));
        Assert.Equal([1.25], r.Onces.Select(t => Math.Round(t, 3)));

        // The clock is at 2.25, so this call is due at 2.75, within the four frames run below. The
        // beat due at 2.5 must be dropped without taking this one with it.
        r.Invoke(nameof(Recorder.Once), 0.5f);
        r.CancelInvoke(nameof(Recorder.Beat));
        Assert.False(r.IsInvoking(nameof(Recorder.Beat)));
        Assert.True(r.IsInvoking(nameof(Recorder.Once)));
        host.RunFrames(4);
        Assert.Equal(3, r.Beats.Count);
        Assert.Equal(2, r.Onces.Count);

        r.InvokeRepeating(nameof(Recorder.Beat), 0, 0.25f);
        // Without a name, the cancel drops the repeating call before its first beat, so the count
        // stays at 3.
        r.CancelInvoke();
        host.RunFrames(2);
        Assert.Equal(3, r.Beats.Count);
    }

    [Fact]
    public void A_tick_may_add_and_remove_objects_and_new_components_start_on_the_next_frame()
    {
        Spawner? spawner = null;
        var host = Host(s =>
        {
            var root = s.CreateObject("Root");
            // The victim is a child of the spawner's object, so the parent's update comes first
            // and can remove it before its own turn.
            root.CreateChild("Victim").AddComponent(new Recorder("victim", log));
            spawner = root.AddComponent(new Spawner(log));
        });
        host.RunFrames(1);
        // Starts run for the whole scene before the first update, which is why the victim still
        // started in the frame that removed it.
        Assert.Contains("victim.start", log);
        Assert.DoesNotContain("victim.update", log); // the spawner removed it before its tick
        Assert.DoesNotContain("spawned.update", log);
        // Enabling happens as soon as the component is added, even during a tick, while its start
        // and ticks wait for the next frame.
        Assert.Contains("spawned.enable", log);

        log.Clear();
        host.RunFrames(1);
        Assert.Equal(["spawned.start", "spawned.update", "spawned.late"], log);
    }

    /// <summary>
    /// Never ends by itself, so a finished handle can only come from the owner being disabled.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Notes the clock before the first yield, one frame later, and after a wait counted from that
    /// second note: 0.2 + 0.5 = 0.7.
    /// </summary>
    private static IEnumerator Steps(FrameClock clock, List<(string, double)> steps)
    {
        steps.Add(("begin", clock.Time));
        yield return null;
        steps.Add(("next", clock.Time));
        yield return new WaitForSeconds(0.5f);
        steps.Add(("waited", clock.Time));
    }

    /// <summary>
    /// Takes the list from outside so that several recorders interleave in one log. Beat and Once
    /// are called by name through Invoke and InvokeRepeating and note the clock time of each call.
    /// </summary>
    private sealed class Recorder(string name, List<string> log) : SceneComponent
    {
        public List<double> Beats { get; } = [];

        public List<double> Onces { get; } = [];

        public void Beat() => Beats.Add(Clock.Time);

        public void Once() => Onces.Add(Clock.Time);

        protected internal override void OnEnable() => log.Add(name + ".enable");

        protected internal override void Start() => log.Add(name + ".start");

        protected internal override void Update() => log.Add(name + ".update");

        protected internal override void LateUpdate() => log.Add(name + ".late");

        protected internal override void OnDisable() => log.Add(name + ".disable");

        protected internal override void OnDestroy() => log.Add(name + ".destroy");
    }

    private sealed class Spawner(List<string> log) : SceneComponent
    {
        protected internal override void Update()
        {
            // Acts once: after the destroy the child is no longer found, so later frames spawn
            // nothing.
            if (Object.FindChild("Victim") is { } victim)
            {
                victim.Destroy();
                Object.CreateChild("Spawned").AddComponent(new Recorder("spawned", log));
            }
        }
    }
}
