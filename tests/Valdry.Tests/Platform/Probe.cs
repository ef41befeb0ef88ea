using Valdry.Platform;

namespace Valdry.Tests.Platform;

/// <summary>Writes every call-back it receives, with the frame for the per-frame ones, to the log of the
/// running test.</summary>
internal sealed class Probe : Component
{
    private static readonly AsyncLocal<List<string>?> Sink = new();

    /// <summary>Runs once in the next Update, then clears itself.</summary>
    public Action? onNextUpdate;

    /// <summary>Runs in Start, after it is logged.</summary>
    public Action? onStart;

    public static List<string> StartLog() => Sink.Value = new List<string>();

    private void Write(string hook, bool withFrame = false) =>
        Sink.Value?.Add(withFrame ? $"{SceneObject.Name}.{hook}@{Scene.Time.FrameCount}" : $"{SceneObject.Name}.{hook}");

    protected internal override void Awake() => Write(nameof(Awake));

    protected internal override void OnEnable() => Write(nameof(OnEnable));

    protected internal override void Start()
    {
        Write(nameof(Start), withFrame: true);
        onStart?.Invoke();
    }

    protected internal override void Update()
    {
        Write(nameof(Update), withFrame: true);
        var action = onNextUpdate;
        onNextUpdate = null;
        action?.Invoke();
    }

    protected internal override void LateUpdate() => Write(nameof(LateUpdate), withFrame: true);

    protected internal override void OnDisable() => Write(nameof(OnDisable));

    protected internal override void OnApplicationFocus(bool hasFocus) => Write($"{nameof(OnApplicationFocus)}({hasFocus})");

    protected internal override void OnDestroy() => Write(nameof(OnDestroy), withFrame: true);
}
