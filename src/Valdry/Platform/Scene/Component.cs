namespace Valdry.Platform;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the hooks in a fixed order each frame:
/// Start (once, on the first frame after creation), Update, then LateUpdate.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameScene Scene => SceneObject.Scene;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;

            // Not attached yet (set from a constructor): the scene reads the flag when it registers it.
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Order of registration with the scene: Start runs in this order.</summary>
    internal long Registration { get; set; }

    internal int UpdateOrder { get; set; }

    internal int LateOrder { get; set; }

    /// <summary>Waiting in the scene's queue for its Start.</summary>
    internal bool StartQueued { get; set; }

    internal bool EnableNotified { get; set; }

    internal bool HasUpdate { get; set; }

    internal bool HasLateUpdate { get; set; }

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Scene.Routines.Start(routine, this);

    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on a fresh copy made by <see cref="GameScene.Instantiate"/>, after its references to the
    /// copied hierarchy are remapped; replace any per-instance buffers here.</summary>
    protected internal virtual void OnCloned()
    {
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = false;
        copy.Started = false;
        copy.EnableNotified = false;
        copy.StartQueued = false;
        copy.IsDestroyed = false;
        return copy;
    }
}
