/*
 * Steps a scene frame by frame and checks when time advances and when waiting code resumes. Most
 * tests drive a FrameDriver by hand, so frame numbers and elapsed times can be asserted exactly.
 * The routine tests start enumerators and record what ran in which frame. The async tests hold
 * until a continuation is queued on the scene's MainThread, check that it has not run yet, then
 * run a frame and compare thread ids.
 */
using System.Collections;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class TimeAndRoutineTests
{
    /// <summary>
    /// The callback runs only once the yielded instruction has finished, so a flag set in it shows
    /// whether the wait is over.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsOnly()
    {
        var host = new FrameDriver();
        var scene = host.Scene;
        var player = scene.CreateObject("body").AddComponent<AnimationPlayer>();
        player.Play("Run");
        var (scaledDone, realtimeDone) = (false, false);
        scene.Routines.Start(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        scene.Routines.Start(Wait(new WaitForSecondsRealtime(0.5f), () => realtimeDone = true));

        // Both waits are already pending when the scale drops to 0, so this covers stopping a wait
        // that is under way.
        scene.Time.TimeScale = 0f;
        host.RunSeconds(1f);

        Assert.True(realtimeDone);
        Assert.False(scaledDone);
        Assert.Equal(0f, scene.Time.DeltaTime);
        Assert.Equal(host.Step, scene.Time.UnscaledDeltaTime);
        Assert.Equal(0d, scene.Time.ScaledTime);
        Assert.Equal(1d, scene.Time.UnscaledTime, 3);
        Assert.Equal(0f, player.StateTime);

        scene.Time.TimeScale = 1f;
        // The frozen second counted nothing toward the scaled wait: 0.45 is still short of 0.5,
        // and the further 0.1 takes it to 0.55.
        host.RunSeconds(0.45f);
        Assert.False(scaledDone);
        host.RunSeconds(0.1f);
        Assert.True(scaledDone);
        Assert.Equal(0.55f, player.StateTime, 3);
    }

    [Theory]
    [InlineData(0.02f, 1f, 0.02f)]
    [InlineData(0.5f, 1f, 1f / 3f)]
    [InlineData(30f, 1f, 1f / 3f)]
    [InlineData(2f, 0.5f, 1f / 3f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 1f / 3f)]
    public void RawFrameTimeIsClampedBeforeScaling(float raw, float timeScale, float expectedUnscaled)
    {
        var scene = new GameScene();
        scene.Time.TimeScale = timeScale;
        // Clamping must come before scaling. A raw 2 at scale 0.5 becomes 1/3 and then 1/6;
        // scaling first would give 1, clamped to 1/3. Negative and NaN input counts as 0.
        scene.RunFrame(raw, 100.0);
        Assert.Equal(expectedUnscaled, scene.Time.UnscaledDeltaTime, 6);
        Assert.Equal(expectedUnscaled * timeScale, scene.Time.DeltaTime, 6);
        Assert.Equal(expectedUnscaled * timeScale, scene.Time.ScaledTime, 6);
        // The second argument is passed through as it is, neither clamped nor scaled.
        Assert.Equal(100.0, scene.Time.RealtimeSinceStartup);
        Assert.Equal(1, scene.Time.FrameCount);
    }

    [Fact]
    public void RoutinesNestAndResumeAfterTasks()
    {
        var host = new FrameDriver();
        var steps = new List<string>();
        var gate = new TaskCompletionSource();

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add($"inner done @{host.Scene.Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            steps.Add($"outer @{host.Scene.Time.FrameCount}");
            yield return gate.Task;
            steps.Add($"after task @{host.Scene.Time.FrameCount}");
        }

        host.Scene.Routines.Start(Outer());
        // Start runs the routine at once up to its first wait, through the nested enumerator, so
        // "inner" is there before any frame.
        Assert.Equal(["inner"], steps);
        host.RunFrames(3);
        // Frame 1 finished Inner and resumed Outer in that same frame; frames 2 and 3 waited on
        // the gate. Set between frames, the gate lets the routine go on in frame 4.
        gate.SetResult();
        host.RunFrame();
        Assert.Equal(["inner", "inner done @1", "outer @1", "after task @4"], steps);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Keeps the worker blocked until the test sets it, so the frames run before that cannot
        /// see a result.
        /// </summary>
        public readonly ManualResetEventSlim release = new();
        public int workerThread;
        public int resumedThread;
        /// <summary>
        /// -1 marks a step that has not been reached.
        /// </summary>
        public int resumedFrame = -1;
        public int yieldedFrame = -1;

        protected internal override async void Start()
        {
            workerThread = await Task.Run(() =>
            {
                release.Wait();
                return System.Environment.CurrentManagedThreadId;
            });
            resumedThread = System.Environment.CurrentManagedThreadId;
            resumedFrame = Scene.Time.FrameCount;
            // The yield queues the rest of the method instead of running on, so it lands one frame
            // later: 4, then 5.
            await Task.Yield();
            yieldedFrame = Scene.Time.FrameCount;
        }
    }

    [Fact]
    public void AnAwaitedTaskResumesOnTheLoopThreadAtTheNextPump()
    {
        var host = new FrameDriver();
        var fetcher = host.Scene.CreateObject("fetcher").AddComponent<Fetcher>();
        host.RunFrames(3);
        Assert.Equal(-1, fetcher.resumedFrame);

        fetcher.release.Set();
        // A pending entry means the continuation is queued, not run, which the next check
        // confirms. The ten seconds only limit how long a failure takes.
        Assert.True(SpinWait.SpinUntil(() => host.Scene.MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, fetcher.resumedFrame);

        host.RunFrame();
        Assert.Equal(4, fetcher.resumedFrame);
        Assert.Equal(System.Environment.CurrentManagedThreadId, fetcher.resumedThread);
        Assert.NotEqual(fetcher.workerThread, fetcher.resumedThread);
        host.RunFrame();
        Assert.Equal(5, fetcher.yieldedFrame);
    }

    private sealed class EarlyStarter : Component
    {
        public int resumedThread = -1;

        /// <summary>
        /// Runs inside AddComponent, before the first frame.
        /// </summary>
        protected internal override async void Awake()
        {
            await Task.Run(() => { });
            resumedThread = System.Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void AsyncCodeStartedWhileTheSceneIsBuiltAlsoResumesOnTheLoop()
    {
        var host = new FrameDriver();
        var early = host.Scene.CreateObject("early").AddComponent<EarlyStarter>();
        Assert.True(SpinWait.SpinUntil(() => host.Scene.MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, early.resumedThread);
        host.RunFrame();
        Assert.Equal(System.Environment.CurrentManagedThreadId, early.resumedThread);
    }
}
