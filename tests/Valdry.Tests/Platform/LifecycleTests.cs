using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class LifecycleTests
{
    /// <summary>
    /// StartLog stores a new list in the async-local slot that Probe writes to, so it has to run
    /// before a test creates its first Probe.
    /// </summary>
    private readonly List<string> log = Probe.StartLog();
    private readonly FrameDriver host = new();

    private GameScene Scene => host.Scene;

    private List<string> Take()
    {
        // The entries are copied because Clear empties the very list that Probe keeps writing to.
        var taken = new List<string>(log);
        log.Clear();
        return taken;
    }

    [Fact]
    public void CreationWakesAtOnceAndStartsOnTheNextFrame()
    {
        var a = Scene.CreateObject("a").AddComponent<Probe>();
        Scene.CreateObject("b").AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Take());

        // Created in the middle of a's Update, c wakes at once, between a's and b's updates, but
        // gets no Start, Update or LateUpdate until frame 2.
        a.onNextUpdate = () => Scene.CreateObject("c").AddComponent<Probe>();
        host.RunFrame();
        Assert.Equal(
            ["a.Start@1", "b.Start@1", "a.Update@1", "c.Awake", "c.OnEnable", "b.Update@1", "a.LateUpdate@1", "b.LateUpdate@1"],
            Take());

        host.RunFrame();
        Assert.Equal(
            ["c.Start@2", "a.Update@2", "b.Update@2", "c.Update@2", "a.LateUpdate@2", "b.LateUpdate@2", "c.LateUpdate@2"],
            Take());
    }

    [Fact]
    public void DisabledOrHiddenComponentsAreNotUpdated()
    {
        var a = Scene.CreateObject("a").AddComponent<Probe>();
        var late = Scene.CreateObject("late").AddComponent<Probe>();
        // Adding the component has already woken and enabled it, so this only logs OnDisable,
        // which the Take below discards. What matters is that it is off before its first frame and
        // so has not started.
        late.Enabled = false;
        host.RunFrame();
        Take();

        a.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(["a.OnDisable"], Take());

        a.Enabled = true;
        // Hiding and showing the object gives the enabled component an OnDisable and an OnEnable
        // at once, without waiting for a frame. No second Start follows, since a started in frame
        // 1.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(["a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Update@4", "a.LateUpdate@4"], Take());

        // A component enabled for the first time starts then, not at creation.
        late.Enabled = true;
        host.RunFrame();
        Assert.Equal(["late.OnEnable", "late.Start@5", "a.Update@5", "late.Update@5", "a.LateUpdate@5", "late.LateUpdate@5"], Take());
    }

    [Fact]
    public void FocusChangesReachActiveComponentsOnceAtTheStartOfTheFrame()
    {
        Scene.CreateObject("a").AddComponent<Probe>();
        Scene.CreateObject("off").AddComponent<Probe>().Enabled = false;
        host.RunFrame();
        Take();

        // Focus is lost for two frames, but the call-back comes only in the first of them, ahead
        // of Update. The disabled component on "off" hears nothing.
        Scene.Input.SetFocus(false);
        host.RunFrames(2);
        Scene.Input.SetFocus(true);
        host.RunFrame();
        Assert.Equal(
            ["a.OnApplicationFocus(False)", "a.Update@2", "a.LateUpdate@2", "a.Update@3", "a.LateUpdate@3",
             "a.OnApplicationFocus(True)", "a.Update@4", "a.LateUpdate@4"],
            Take());
    }

    [Fact]
    public void ComponentsUnderAnInactiveParentWaitForItToWake()
    {
        var parent = Scene.CreateObject("parent");
        // The parent is switched off before the Probe is added, so even Awake is held back. It
        // comes with the parent's activation, and Start follows in frame 3 because two frames have
        // already run.
        parent.SetActive(false);
        Scene.CreateObject("a", parent).AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Empty(Take());

        parent.SetActive(true);
        host.RunFrame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start@3", "a.Update@3", "a.LateUpdate@3"], Take());
    }

    [Fact]
    public void PooledComponentsStartInTheOrderTheyWereMadeWheneverTheyAreSwitchedOn()
    {
        var pool = new[] { "x", "y", "z", "w" }.Select(name => Scene.CreateObject(name)).ToArray();
        foreach (var item in pool)
        {
            // Switching the object off before adding the Probe keeps Awake and OnEnable from
            // running, as the empty log after the first frame confirms.
            item.SetActive(false);
            item.AddComponent<Probe>();
        }

        var (x, y, z, w) = (pool[0], pool[1], pool[2], pool[3]);
        host.RunFrame();
        Assert.Empty(Take());

        // Switched on in reverse order, started in the order of making.
        z.SetActive(true);
        w.SetActive(true);
        // Switched on and off again before a frame runs, w must not start in frame 2; it is used
        // again at the end of the test.
        w.SetActive(false);
        y.SetActive(true);
        Take();
        host.RunFrame();
        Assert.Equal(["y.Start@2", "z.Start@2"], Take().Where(entry => entry.Contains("Start")));

        // One switched on while another starts: an earlier one waits a frame, a later one starts in the same frame.
        var late = Scene.CreateObject("late");
        late.SetActive(false);
        late.AddComponent<Probe>();
        var starter = Scene.CreateObject("starter").AddComponent<Probe>();
        var last = Scene.CreateObject("last");
        last.SetActive(false);
        last.AddComponent<Probe>();
        // The order of making is x, y, z, w, late, starter, last. When starter starts in frame 3,
        // x's turn has passed, so it waits for frame 4, while last is still ahead and starts in
        // frame 3.
        starter.onStart = () =>
        {
            x.SetActive(true);
            last.SetActive(true);
        };
        Take();
        host.RunFrame();
        Assert.Equal(["starter.Start@3", "last.Start@3"], Take().Where(entry => entry.Contains("Start")));
        host.RunFrame();
        Assert.Equal(["x.Start@4"], Take().Where(entry => entry.Contains("Start")));

        // The one switched off before its frame starts when it is switched on again, once.
        w.SetActive(true);
        // Two frames are run, 5 and 6, so that a repeated Start in the second would show up.
        host.RunFrames(2);
        Assert.Equal(["w.Start@5"], Take().Where(entry => entry.Contains("Start")));
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        var a = Scene.CreateObject("a").AddComponent<Probe>();
        var b = Scene.CreateObject("b").AddComponent<Probe>();
        Scene.CreateObject("child", b.SceneObject).AddComponent<Probe>();
        host.RunFrame();
        Take();

        // Both are destroyed during a's Update, yet b and its child still get Update and
        // LateUpdate in that frame. The call-backs then come in the order of making, a before b,
        // although b was destroyed first.
        a.onNextUpdate = () =>
        {
            b.SceneObject.Destroy();
            Scene.Destroy(a);
        };
        host.RunFrame();
        Assert.Equal(
            ["a.Update@2", "b.Update@2", "child.Update@2", "a.LateUpdate@2", "b.LateUpdate@2", "child.LateUpdate@2",
             "a.OnDisable", "a.OnDestroy@2", "b.OnDisable", "b.OnDestroy@2", "child.OnDisable", "child.OnDestroy@2"],
            Take());

        host.RunFrame();
        Assert.Empty(Take());
        Assert.True(a.IsDestroyed);
        // Destroying a component removes it but leaves its object alive, whereas destroying b's
        // object takes the child with it.
        Assert.Null(a.SceneObject.GetComponent<Probe>());
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Null(Scene.Find("b"));
        Assert.Null(Scene.Find("child"));
    }

    [Fact]
    public void DestroyingAComponentStopsItsRoutines()
    {
        var a = Scene.CreateObject("a").AddComponent<Probe>();
        var ticks = 0;
        a.StartRoutine(Forever(() => ticks++));
        host.RunFrames(3);
        Scene.Destroy(a);
        host.RunFrames(3);

        // Once at the start, once in each of the three frames, and once more in the frame that destroys it.
        Assert.Equal(5, ticks);
        Assert.Equal(0, Scene.Routines.Count);
    }

    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Holds one field for each case that copying must tell apart: references into the copied tree,
    /// to itself and to an object outside it, a list and arrays, a shared material, a delegate and
    /// an event.
    /// </summary>
    private sealed class Brain : Component
    {
        public Transform? head;
        public Brain? self;
        public SceneObject? target;
        public List<Transform> parts = new();
        public Renderer[] renderers = [];
        public float[] cooldowns = [0f, 0f];
        public Material? material;
        public Func<int>? pick;

        public event Action? Died;

        public void Die() => Died?.Invoke();
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInternalReferencesAtTheCopy()
    {
        var outside = Scene.CreateObject("outside");
        var template = Scene.CreateObject("enemy");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var head = Scene.CreateObject("head", template);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var headRenderer = head.AddComponent<MeshRenderer>();
        var block = new ColorOverride();
        block.SetColor(ColorOverride.BaseColor, Color.Red);
        headRenderer.SetPropertyBlock(block);
        var brain = template.AddComponent<Brain>();
        brain.head = head.Transform;
        brain.self = brain;
        brain.target = outside;
        brain.parts.Add(head.Transform);
        brain.parts.Add(outside.Transform);
        brain.renderers = [headRenderer];
        brain.material = new Material("skin", Color.Green);
        brain.pick = () => 7;
        var deaths = 0;
        brain.Died += () => deaths++;
        template.AddComponent<Probe>();
        // Drops the entries the template's own Probe logged on creation, so that the later check
        // sees only those of the copy.
        Take();

        var holder = Scene.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var copy = Scene.Instantiate(template, holder);
        var copyBrain = copy.GetComponent<Brain>()!;
        var copyHead = copy.Find("head")!;

        Assert.NotSame(template, copy);
        Assert.Equal("enemy", copy.Name);
        // The holder at (100, 0, 0) plus the local (1, 2, 3) gives (101, 2, 3), and the head's
        // local (0, 1, 0) on top of that gives (101, 3, 3). The copy therefore keeps its local
        // placement under the new parent.
        VectorAssert.Close(new Vector3(101f, 2f, 3f), copy.Transform.Position);
        VectorAssert.Close(new Vector3(101f, 3f, 3f), copyHead.Transform.Position);
        Assert.Same(copyHead.Transform, copyBrain.head);
        Assert.Same(copyBrain, copyBrain.self);
        Assert.Same(outside, copyBrain.target);
        // The copy has a list of its own, in which the head is replaced by the copied head while
        // the outside transform stays the same object.
        Assert.Equal([copyHead.Transform, outside.Transform], copyBrain.parts);
        Assert.NotSame(brain.parts, copyBrain.parts);
        Assert.Same(copyHead.GetComponent<MeshRenderer>(), Assert.Single(copyBrain.renderers));
        Assert.Same(brain.material, copyBrain.material);
        Assert.Same(brain.pick, copyBrain.pick);

        // Listeners of the template do not hear its copies.
        copyBrain.Die();
        Assert.Equal(0, deaths);
        brain.Die();
        Assert.Equal(1, deaths);

        // Per-instance state is the copy's own: changing it leaves the template alone.
        copyBrain.cooldowns[0] = 5f;
        Assert.Equal(0f, brain.cooldowns[0]);
        // The template's renderer must still resolve to red after this, so the two renderers
        // cannot share one block.
        copyHead.GetComponent<MeshRenderer>()!.PropertyBlock!.SetColor(ColorOverride.BaseColor, Color.Blue);
        Assert.Equal(Color.Red, headRenderer.ResolvedColor);

        // The copy wakes at once and starts on the next frame; the template is not called again.
        Assert.Equal(["enemy.Awake", "enemy.OnEnable"], Take());
        host.RunFrame();
        // Template and copy share the name "enemy", so their entries look alike and two starts are
        // expected, one from each. The log is read directly because Take would empty it before the
        // second check.
        Assert.Contains("enemy.Start@1", log);
        Assert.Equal(2, log.Count(entry => entry == "enemy.Start@1"));
    }

    [Fact]
    public void InstantiateWithoutParentKeepsTheWorldPlacementAndTheActiveState()
    {
        var parent = Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        // The parent's yaw of 90 degrees turns the template's local (0, 0, 1) into world (1, 0,
        // 10), facing +X. A copy without a parent must carry those values as its own.
        parent.Transform.LocalRotation = Transform.Yaw(90f);
        var template = Scene.CreateObject("template", parent);
        template.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        template.AddComponent<Probe>();
        // The template has already woken by now, so the Awake and OnEnable seen at the end, though
        // logged under the name "template", come from the copy, which was made inactive and wakes
        // only when switched on.
        template.SetActive(false);
        Take();

        var copy = Scene.Instantiate(template);

        Assert.Null(copy.Transform.Parent);
        VectorAssert.Close(template.Transform.Position, copy.Transform.Position);
        VectorAssert.Close(template.Transform.Forward, copy.Transform.Forward);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Take());
        copy.SetActive(true);
        Assert.Equal(["template.Awake", "template.OnEnable"], Take());
    }
}
