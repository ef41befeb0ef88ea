using System.Collections.Concurrent;
using System.Reflection;

namespace Valdry.Platform;

/// <summary>
/// The world of scene objects and the frame loop that drives their components. Each frame runs, in order:
/// input (pointer events, focus) → time → Start of new components → Update → routines and the main-thread
/// context → animation and particles → LateUpdate → end-of-frame destruction. The host draws afterwards.
/// </summary>
public sealed class GameScene
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate, int order, int lateOrder)> HookCache = new();

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    // Only components that are active and enabled wait here, sorted by registration; pooled ones that were
    // never switched on join when they first are, so the frame never scans them.
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Camera> cameras = new();
    private readonly List<AnimationPlayer> animationPlayers = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly UIEventSystem eventSystem;
    private bool lastFocus = true;
    private long registrations;
    private bool runningStarts;
    private int startCursor;

    public GameScene(ISettingsStore? settings = null, string? persistentDataPath = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        PersistentDataPath = persistentDataPath ?? Path.Combine(Path.GetTempPath(), "valdry-data");
        Routines = new RoutineRunner(Time);
        eventSystem = new UIEventSystem(this);

        // The thread that builds the scene is the loop's until a frame says otherwise, so a Send made while
        // building runs at once instead of waiting for a pump that the same thread would have to run.
        MainThread.BindToCurrentThread();
    }

    public Time Time { get; } = new();

    public Input Input { get; } = new();

    /// <summary>The sounds asked for in the frame in progress; the host plays them after the frame.</summary>
    public Audio Audio { get; } = new();

    /// <summary>The window's full screen and vertical sync as the game wants them.</summary>
    public Display Display { get; } = new();

    public RoutineRunner Routines { get; }

    public MainThreadContext MainThread { get; } = new();

    public ISettingsStore Settings { get; }

    /// <summary>Folder for files the game keeps between sessions (downloads and the like).</summary>
    public string PersistentDataPath { get; }

    /// <summary>Measures text for layout; the desktop host installs one backed by its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Changes whenever a renderer joins or leaves <see cref="Renderers"/>, so a host can keep what it
    /// derives from the list until then.</summary>
    public int RenderersVersion { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<ParticleEmitter> ParticleEmitters => emitters;

    /// <summary>The first enabled camera in an active object, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.IsActiveAndEnabled)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public bool InFrame { get; private set; }

    /// <summary>The button the arrows or the d-pad last moved to, while a player could still click it.</summary>
    public Button? FocusedButton => eventSystem.Focused;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name);
        roots.Add(created);
        if (parent is not null)
        {
            created.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return created;
    }

    /// <summary>The first object with the given name, searching the roots and then their descendants.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name)
            {
                return root;
            }
        }

        foreach (var root in roots)
        {
            var found = root.Find(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A deep copy of <paramref name="template"/> and its children. References that point inside the
    /// template's hierarchy are redirected to the copies; others keep pointing where they did. Under a
    /// <paramref name="parent"/> the copy keeps the template's local placement; without one it becomes a root
    /// where the template stands in the world.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(template, parent, objects, copies);
        if (parent is null)
        {
            root.Transform.LocalPosition = template.Transform.Position;
            root.Transform.LocalRotation = template.Transform.Rotation;
            root.Transform.LocalScale = template.Transform.LossyScale;
        }

        foreach (var copy in copies)
        {
            ComponentCloner.Remap(copy, objects);
            copy.OnCloned();
        }

        foreach (var copy in copies)
        {
            Register(copy);
        }

        return root;
    }

    public void Destroy(SceneObject target)
    {
        if (target.DestroyQueued)
        {
            return;
        }

        target.DestroyQueued = true;
        pendingDestroy.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!target.IsDestroyed && !pendingComponentDestroy.Contains(target))
        {
            pendingComponentDestroy.Add(target);
        }
    }

    /// <summary>Runs one frame. <paramref name="rawDeltaSeconds"/> is the real time since the last frame
    /// (it is clamped); <paramref name="realtimeSeconds"/> is the real-time clock.</summary>
    public void RunFrame(float rawDeltaSeconds, double realtimeSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot run inside another frame.");
        }

        Audio.BeginFrame();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        InFrame = true;
        try
        {
            Profiler.BeginFrame();
            DispatchFocus();
            eventSystem.Process();
            Time.Advance(rawDeltaSeconds, realtimeSeconds);
            RunStarts();
            RunHook(updaters, late: false);
            Routines.Tick();
            MainThread.Pump();
            AdvanceAnimation();
            RunHook(lateUpdaters, late: true);
            FlushDestroyed();
            Input.EndFrame();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal void Register(Component component)
    {
        var hooks = HookCache.GetOrAdd(component.GetType(), DetectHooks);
        component.HasUpdate = hooks.update;
        component.HasLateUpdate = hooks.lateUpdate;
        all.Add(component);
        component.UpdateOrder = hooks.order;
        component.LateOrder = hooks.lateOrder;
        if (hooks.update)
        {
            InsertInOrder(updaters, component, late: false);
        }

        if (hooks.lateUpdate)
        {
            InsertInOrder(lateUpdaters, component, late: true);
        }

        Track(component, add: true);

        component.Registration = registrations++;
        if (component.SceneObject.ActiveInHierarchy)
        {
            OnComponentActivated(component);
        }
    }

    internal void OnComponentActivated(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        var previousContext = EnterLoopContext();
        try
        {
            if (!component.Awoken)
            {
                component.Awoken = true;
                component.Awake();
            }

            if (component.Enabled && !component.EnableNotified && component.SceneObject.ActiveInHierarchy)
            {
                component.EnableNotified = true;
                component.OnEnable();
            }

            if (!component.Started && component.IsActiveAndEnabled)
            {
                QueueStart(component);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal void OnComponentDeactivated(Component component)
    {
        if (!component.EnableNotified)
        {
            return;
        }

        var previousContext = EnterLoopContext();
        try
        {
            component.EnableNotified = false;
            component.OnDisable();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Call-backs may run outside a frame too (while the scene is built, or from a test); they get the
    /// loop's context all the same, so async code they start resumes on the frame loop.</summary>
    private SynchronizationContext? EnterLoopContext()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        return previous;
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            OnComponentActivated(component);
        }
        else
        {
            OnComponentDeactivated(component);
        }
    }

    internal void OnParentChanged(SceneObject moved)
    {
        if (moved.Transform.Parent is null)
        {
            if (!roots.Contains(moved))
            {
                roots.Add(moved);
            }
        }
        else
        {
            roots.Remove(moved);
        }
    }

    private void Track(Component component, bool add)
    {
        if (component is Renderer renderer)
        {
            Toggle(renderers, renderer, add);
            RenderersVersion++;
        }

        if (component is ParticleEmitter emitter)
        {
            Toggle(emitters, emitter, add);
        }

        if (component is Canvas canvas)
        {
            Toggle(canvases, canvas, add);
        }

        if (component is Camera camera)
        {
            Toggle(cameras, camera, add);
        }

        if (component is AnimationPlayer player)
        {
            Toggle(animationPlayers, player, add);
        }
    }

    private static void Toggle<T>(List<T> list, T item, bool add)
    {
        if (add)
        {
            list.Add(item);
        }
        else
        {
            list.Remove(item);
        }
    }

    /// <summary>The components whose Update runs each frame, in the order it runs them.</summary>
    public IReadOnlyList<Component> UpdateOrder => updaters;

    /// <summary>The components whose LateUpdate runs each frame, in the order it runs them.</summary>
    public IReadOnlyList<Component> LateUpdateOrder => lateUpdaters;

    // Behind the last that runs no later: equal orders keep the order they joined in.
    private static void InsertInOrder(List<Component> list, Component component, bool late)
    {
        var order = late ? component.LateOrder : component.UpdateOrder;
        var at = list.Count;
        while (at > 0 && (late ? list[at - 1].LateOrder : list[at - 1].UpdateOrder) > order)
        {
            at--;
        }

        list.Insert(at, component);
    }

    private static (bool update, bool lateUpdate, int order, int lateOrder) DetectHooks(Type type)
    {
        static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Component);
        }

        var order = type.GetCustomAttribute<ExecutionOrderAttribute>();
        return (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)), order?.Update ?? 0, order?.Late ?? 0);
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new SceneObject(this, source.Name);
        roots.Add(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        foreach (var component in source.Components)
        {
            var clone = component.CloneShallow();
            copy.Attach(clone);
            map[component] = clone;
            copies.Add(clone);
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CopyTree(children[i].SceneObject, copy, map, copies);
        }

        return copy;
    }

    private void DispatchFocus()
    {
        if (Input.HasFocus == lastFocus)
        {
            return;
        }

        lastFocus = Input.HasFocus;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                all[i].OnApplicationFocus(lastFocus);
            }
        }
    }

    private void RunStarts()
    {
        // Components registered while Start runs wait for the next frame.
        var registeredBefore = registrations;
        runningStarts = true;
        try
        {
            for (startCursor = 0; startCursor < pendingStart.Count; startCursor++)
            {
                var component = pendingStart[startCursor];
                if (component.Registration >= registeredBefore)
                {
                    break;
                }

                if (!component.Started && component.IsActiveAndEnabled && component.Awoken)
                {
                    component.Started = true;
                    component.Start();
                }
            }
        }
        finally
        {
            runningStarts = false;
        }

        // Started, destroyed or switched off since: out of the queue (switching on queues them again).
        var kept = 0;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var component = pendingStart[i];
            if (!component.Started && component.IsActiveAndEnabled)
            {
                pendingStart[kept++] = component;
            }
            else
            {
                component.StartQueued = false;
            }
        }

        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    /// <summary>Puts the component in the start queue at its registration's place. One that lands before the
    /// component whose Start is running was passed over this frame, as if it had been switched on too late.</summary>
    private void QueueStart(Component component)
    {
        if (component.StartQueued)
        {
            return;
        }

        component.StartQueued = true;
        var index = pendingStart.Count;
        while (index > 0 && pendingStart[index - 1].Registration > component.Registration)
        {
            index--;
        }

        pendingStart.Insert(index, component);
        if (runningStarts && index <= startCursor)
        {
            startCursor++;
        }
    }

    private static void RunHook(List<Component> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            if (late)
            {
                component.LateUpdate();
            }
            else
            {
                component.Update();
            }
        }
    }

    private void AdvanceAnimation()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < animationPlayers.Count; i++)
        {
            var player = animationPlayers[i];
            if (player.IsActiveAndEnabled)
            {
                player.Advance(dt);
            }
        }

        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (emitter.IsActiveAndEnabled)
            {
                emitter.Simulate(dt);
            }
        }
    }

    private void FlushDestroyed()
    {
        // Destruction may queue more destruction (OnDestroy hooks); drain until quiet.
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            for (var i = 0; i < pendingComponentDestroy.Count; i++)
            {
                DestroyComponent(pendingComponentDestroy[i]);
            }

            pendingComponentDestroy.Clear();
            for (var i = 0; i < pendingDestroy.Count; i++)
            {
                var target = pendingDestroy[i];
                if (!target.IsDestroyed)
                {
                    var parent = target.Transform.Parent;
                    parent?.DetachChild(target.Transform);
                    roots.Remove(target);
                    DestroyTree(target);
                }
            }

            pendingDestroy.Clear();
        }
    }

    private void DestroyTree(SceneObject target)
    {
        target.IsDestroyed = true;
        var components = target.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(components[i]);
        }

        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        OnComponentDeactivated(component);
        component.IsDestroyed = true;
        if (component.Awoken)
        {
            component.OnDestroy();
        }

        Routines.StopAllOf(component);
        all.Remove(component);
        updaters.Remove(component);
        lateUpdaters.Remove(component);
        // While starts run, the queue drops destroyed components itself.
        if (component.StartQueued && !runningStarts)
        {
            pendingStart.Remove(component);
            component.StartQueued = false;
        }

        Track(component, add: false);

        if (!component.SceneObject.IsDestroyed)
        {
            component.SceneObject.Detach(component);
        }
    }
}
