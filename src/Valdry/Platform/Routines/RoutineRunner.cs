using System.Collections;

namespace Valdry.Platform;

/// <summary>
/// Resumes iterator routines once a frame. A routine may yield null (next frame), an
/// <see cref="IYieldInstruction"/>, a nested <see cref="IEnumerator"/> (run to its end first) or a
/// <see cref="Task"/> (resume once it has finished). A routine owned by a component stops when that
/// component is destroyed or its object is deactivated.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();
    private readonly Time time;

    internal RoutineRunner(Time time) => this.time = time;

    public int Count => running.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var routine = new Routine(body, owner);
        running.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.IsDone = true;

    internal void StopAllOf(Component owner)
    {
        foreach (var routine in running)
        {
            if (routine.Owner == owner)
            {
                routine.IsDone = true;
            }
        }
    }

    internal void Tick()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsDone)
            {
                continue;
            }

            if (routine.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
            {
                routine.IsDone = true;
                continue;
            }

            if (routine.Waiting is { } wait && wait.KeepWaiting(time))
            {
                continue;
            }

            if (routine.WaitingTask is { IsCompleted: false })
            {
                continue;
            }

            routine.Waiting = null;
            routine.WaitingTask = null;
            Step(routine);
        }

        running.RemoveAll(static r => r.IsDone);
    }

    private void Step(Routine routine)
    {
        while (!routine.IsDone)
        {
            var top = routine.stack[^1];
            if (!top.MoveNext())
            {
                routine.stack.RemoveAt(routine.stack.Count - 1);
                if (routine.stack.Count == 0)
                {
                    routine.IsDone = true;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case IYieldInstruction instruction:
                    instruction.Begin(time);
                    routine.Waiting = instruction;
                    return;
                case IEnumerator nested:
                    routine.stack.Add(nested);
                    continue;
                case Task task:
                    routine.WaitingTask = task;
                    return;
                default:
                    return;
            }
        }
    }
}
