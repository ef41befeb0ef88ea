/*
 * Keeps one node of the scene tree and the cached answer to whether it is active. SetActive and a
 * change of parent both end in RefreshActiveInHierarchy, which stores the new state, tells the
 * scene to activate or deactivate each component, then repeats for the children. Components are
 * attached here first and registered with the scene afterwards, and it is registration that can
 * wake them. Destroy only queues the object; the scene takes it apart at the end of a frame.
 */
namespace Valdry.Platform;

/// <summary>A named node of the scene: a transform, children and components.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// Static, so the count runs across scenes; the first object gets 1.
    /// </summary>
    private static int lastInstanceId;
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public GameScene Scene { get; }

    /// <summary>Unique in the process, for tools that must tell objects apart across records.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref lastInstanceId);

    public string Name { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every one of its parents is active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        // Must precede Register, which reads the component's SceneObject. On an active object
        // Awake and OnEnable run before this method returns; on an inactive one they wait for
        // activation.
        Attach(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests the object, not the component: a disabled component on an active object is still
        // found.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and below it to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first descendant (not this object) with the given name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name == name)
            {
                return child;
            }

            // A child's whole subtree comes before its next sibling: with children A and X, where
            // A also holds an X, the one under A is returned.
            var found = child.Find(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // Under an inactive parent only this flag changes, and no hooks run until the parent is
        // activated.
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks the object and its children for destruction at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    /// <summary>
    /// The scene skips this when the whole object is being destroyed, so a destroyed object keeps
    /// its list.
    /// </summary>
    internal void Detach(Component component) => components.Remove(component);

    internal void OnParentChanged(bool wasActive)
    {
        Scene.OnParentChanged(this);
        if (wasActive != ComputeActiveInHierarchy())
        {
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Relies on the parent's cached state, so a parent must be refreshed before its children.
    /// </summary>
    private bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    private void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        // Also ends the descent: a child switched off itself stays inactive when its parent comes
        // on, so nothing below it changes.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the hooks run, because OnComponentActivated checks it before calling
        // OnEnable.
        ActiveInHierarchy = now;
        // Indexed because Awake may add components here, which would break a foreach. One added
        // that way has already been activated by Register, and its flags make the second visit
        // harmless.
        for (var i = 0; i < components.Count; i++)
        {
            if (now)
            {
                Scene.OnComponentActivated(components[i]);
            }
            else
            {
                Scene.OnComponentDeactivated(components[i]);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }
}
