/*
 * Holds one routine's progress for RoutineRunner, which clears both waits before it resumes the
 * routine.
 */
using System.Collections;

namespace Valdry.Platform;

/// <summary>A running iterator routine; yields decide when it resumes.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is last; the routine is done once this is empty.
    /// </summary>
    internal readonly List<IEnumerator> stack = new(4);

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Add(body);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsDone { get; internal set; }

    internal IYieldInstruction? Waiting { get; set; }

    internal Task? WaitingTask { get; set; }
}
