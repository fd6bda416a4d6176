/*
 * Checks the frame loop of a scene from the outside: which hooks run, in what order, and when
 * destruction, deactivation and time scale take effect. The tests build a HeadlessHost, put small
 * private components or a scene system into its scene, and advance it with Step or RunFrames, so
 * time moves by the host's frame time and not by the wall clock. Results are read back from
 * counters, flags set by routines, or the list that Recorder and StepSystem both write to. That
 * list is static, so the test using it locks and clears it first.
 */
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Routines;

namespace Slashfall.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Writes one "label.Hook" entry per lifecycle call, so a whole frame can be compared with an
    /// expected list. The label has to be set before the component joins an object, because Awake
    /// already reads it.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Shared = [];
        public string label = "";

        protected internal override void Awake() => Shared.Add($"{label}.Awake");

        protected internal override void OnEnable() => Shared.Add($"{label}.OnEnable");

        protected internal override void Start() => Shared.Add($"{label}.Start");

        protected internal override void FixedUpdate() => Shared.Add($"{label}.FixedUpdate");

        protected internal override void Update() => Shared.Add($"{label}.Update");

        protected internal override void LateUpdate() => Shared.Add($"{label}.LateUpdate");

        protected internal override void OnDisable() => Shared.Add($"{label}.OnDisable");

        protected internal override void OnDestroy() => Shared.Add($"{label}.OnDestroy");
    }

    /// <summary>
    /// Logs into the same list as the component, which places the system hooks relative to the
    /// component hooks. AfterLateUpdate is not implemented here, so no entry for it appears in the
    /// expected lists.
    /// </summary>
    private sealed class StepSystem(List<string> log) : ISceneSystem
    {
        public int Order => 0;

        public void FixedStep(float dt) => log.Add("system.FixedStep");

        public void AfterFixedStep() => log.Add("system.Contacts");

        public void AfterRoutines() => log.Add("system.AfterRoutines");
    }

    [Fact]
    public void Frame_RunsHooksInDocumentedOrder()
    {
        // The list outlives a single test, so it is held and emptied for the whole run; entries
        // left from elsewhere would break the exact comparison.
        lock (Recorder.Shared)
        {
            Recorder.Shared.Clear();
            var log = Recorder.Shared;
            var host = new HeadlessHost(frameTime: 0.02f);
            host.Scene.GetOrAddSystem(_ => new StepSystem(log));
            var obj = host.Scene.CreateObject("a");
            var recorder = new Recorder { label = "a" };
            obj.AddComponent((Component)recorder);
            recorder.StartRoutine(Routine(log));
            // Posted before the step, yet expected last: the main-thread queue is drained after
            // LateUpdate.
            host.Scene.MainThread.Post(() => log.Add("queue"));

            host.Step();

            // The routine's code up to its first yield is logged ahead of Start, and the part
            // after "yield return null" between Update and AfterRoutines. One 0.02 s frame gives
            // exactly one fixed step here.
            Assert.Equal(
                [
                    "a.Awake", "a.OnEnable", "routine.first", "a.Start", "a.FixedUpdate", "system.FixedStep", "system.Contacts",
                    "a.Update", "routine.second", "system.AfterRoutines", "a.LateUpdate", "queue",
                ],
                log);

            // A destroyed object still goes through its full last frame; OnDisable and OnDestroy
            // come after LateUpdate. The routine adds nothing, since it is sitting in its 100 s
            // wait, and neither Awake nor Start repeats.
            log.Clear();
            host.Scene.Destroy(obj);
            host.Step();
            Assert.Equal(["a.FixedUpdate", "system.FixedStep", "system.Contacts", "a.Update", "system.AfterRoutines", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);
            Assert.True(obj.IsDestroyed);
            Assert.True(recorder.IsDestroyed);
        }
    }

    private static System.Collections.IEnumerator Routine(List<string> log)
    {
        log.Add("routine.first");
        yield return null;
        log.Add("routine.second");
        yield return new WaitForSeconds(100f);
    }

    private sealed class Probe : Component
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Destroying the parent takes the child and its components along, but until the frame ends
    /// they stay alive and can still be found by name or by type. Code that runs later in the same
    /// frame may therefore still meet them.
    /// </summary>
    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndSeenBeforeThat()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();

        host.Scene.Destroy(parent);
        Assert.True(child.IsAlive());
        Assert.Same(probe, child.GetComponent<Probe>());
        Assert.Same(child, host.Scene.Find("child"));

        host.Step();

        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Empty(host.Scene.Roots);
        Assert.Null(host.Scene.Find("child"));
    }

    [Fact]
    public void Deactivation_StopsUpdatesAndRoutines_ReactivationResumesUpdatesOnly()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("a");
        var probe = obj.AddComponent<Probe>();
        var ticks = 0;
        // The routine belongs to the probe, so deactivating the probe's object ends it for good,
        // while Update merely pauses.
        var routine = probe.StartRoutine(Counting(() => ticks++));
        host.RunFrames(3);
        Assert.Equal(3, probe.updates);

        obj.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(3, probe.updates);
        Assert.False(routine.IsRunning);
        // Taken after the inactive frames, so the later equality shows that reactivation did not
        // revive the routine. Updates do resume: 3 before, 0 while inactive and 2 after make 5.
        var ticksWhenStopped = ticks;

        obj.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(5, probe.updates);
        Assert.Equal(ticksWhenStopped, ticks);
    }

    private static System.Collections.IEnumerator Counting(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one real second, so the expected count is timeScale / fixedStep:
    /// 1 / 0.02 = 50, 0.25 / 0.02 = 12.5 taken as 12, and 1 / 0.005 = 200. One step either way is
    /// allowed for the unfinished remainder and float rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 1f / 60f, 50)]
    [InlineData(0.25f, 0.02f, 1f / 60f, 12)]
    [InlineData(0f, 0.02f, 1f / 60f, 0)]
    [InlineData(1f, 0.005f, 1f / 60f, 200)]
    public void FixedSteps_FollowTimeScaleAndFixedStep(float timeScale, float fixedStep, float frame, int expectedPerSecond)
    {
        var host = new HeadlessHost(frameTime: frame);
        host.Scene.Time.TimeScale = timeScale;
        host.Scene.Time.FixedDeltaTime = fixedStep;
        var counter = host.Scene.CreateObject("c").AddComponent<FixedCounter>();
        host.RunFrames(60);
        Assert.InRange(counter.steps, expectedPerSecond - 1, expectedPerSecond + 1);
    }

    private sealed class FixedCounter : Component
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void Routines_GameTimeWaitsFreezeAtTimeScaleZero_RealTimeWaitsDoNot()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Scene.Time.TimeScale = 0f;
        var owner = host.Scene.CreateObject("o").AddComponent<Probe>();
        var game = false;
        var real = false;
        owner.StartRoutine(After(new WaitForSeconds(0.5f), () => game = true));
        owner.StartRoutine(After(new WaitForSecondsRealtime(0.5f), () => real = true));

        // Ten frames of 0.1 s pass 1 s of real time, beyond the 0.5 s wait, while game time stands
        // still at scale zero.
        host.RunFrames(10);
        Assert.True(real);
        Assert.False(game);

        host.Scene.Time.TimeScale = 1f;
        // Six frames add 0.6 s of game time, enough for the 0.5 s wait that had made no progress
        // until now.
        host.RunFrames(6);
        Assert.True(game);
    }

    [Fact]
    public void Routines_EndSilentlyWhenOwnerDestroyed()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o").AddComponent<Probe>();
        var ran = false;
        var routine = owner.StartRoutine(After(new WaitForSeconds(0.05f), () => ran = true));
        // The object goes at the end of the first frame; its routine then stops without running
        // the callback, and the handle reports that it is no longer running.
        host.Scene.Destroy(owner.GameObject);
        host.RunFrames(10);
        Assert.False(ran);
        Assert.False(routine.IsRunning);
    }

    private static System.Collections.IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void DestroyAfterDelay_UsesGameTime()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = host.Scene.CreateObject("o");
        host.Scene.Destroy(obj, 0.35f);
        // Three frames reach 0.3 s, short of the 0.35 s delay; the fourth reaches 0.4 s and the
        // object goes in that frame.
        host.RunFrames(3);
        Assert.True(obj.IsAlive());
        host.RunFrames(1);
        Assert.False(obj.IsAlive());
    }
}
