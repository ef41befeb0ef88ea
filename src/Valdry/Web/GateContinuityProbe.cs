using Valdry.Core;
using Valdry.Gates;
using Valdry.Platform;

namespace Valdry.Web;

/// <summary>
/// Records the level-one course's first gate, frame by frame, from the last frame before its blocking tire falls
/// until 1.5 s of run clock after: a QA run checks that the gate keeps its object and parent and moves on smoothly.
/// </summary>
public sealed partial class GateContinuityProbe : Component
{
    public const int Capacity = 182;
    public const float RecordSeconds = 1.5f;

    public Frame[] Frames { get; } = new Frame[Capacity];

    private GameDirector? game;
    private Gate? initial;
    private Transform? parent;
    private Frame previous;
    private bool hadPrevious;
    private bool started;
    private float releasedAt;

    /// <summary>Frames recorded so far.</summary>
    public int Count { get; private set; }

    public void Initialize(GameDirector owner)
    {
        game = owner;
        initial = FirstGate();
        parent = initial?.Transform.Parent;
    }

    protected internal override void LateUpdate()
    {
        if (game is not { Active: true } || Count >= Capacity || (started && game.Elapsed - releasedAt > RecordSeconds))
        {
            return;
        }

        if (FirstGate() is not { } gate)
        {
            return;
        }

        var position = gate.Transform.Position;
        var frame = new Frame(
            Scene.Time.FrameCount,
            game.Elapsed,
            position.X,
            position.Z,
            gate.Transform.LocalPosition.Z,
            gate.blocker is { Destroyed: false },
            gate.visuals is null || gate.visuals.ActiveSelf,
            gate.Available,
            gate.Consumed,
            ReferenceEquals(gate, initial),
            ReferenceEquals(gate.Transform.Parent, parent));

        if (!started && hadPrevious && previous.tireAlive && !frame.tireAlive)
        {
            started = true;
            releasedAt = game.Elapsed;
            Frames[Count++] = previous;
        }

        if (started && game.Elapsed - releasedAt <= RecordSeconds && Count < Capacity)
        {
            Frames[Count++] = frame;
        }

        previous = frame;
        hadPrevious = true;
    }

    private Gate? FirstGate() => game?.course is { gates.Length: > 0 } course ? course.gates[0] : null;
}
