using System.Collections;

namespace Engine;

/// <summary>A running routine started by a behaviour. It ends with its owner.</summary>
public sealed class Routine : YieldInstruction
{
    internal Nesting stack;
    internal readonly Behaviour owner;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool waitsOnRealTime;
    internal int readyAfterFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// The enumerators a routine is inside of, innermost on top. Most routines never yield another one, so the
    /// stack beneath the top is only made for one that does: a routine started costs itself and its body alone.
    /// </summary>
    internal struct Nesting
    {
        IEnumerator? top;
        Stack<IEnumerator>? below;

        public readonly int Count => top is null ? 0 : 1 + (below?.Count ?? 0);

        public readonly IEnumerator Peek() => top ?? throw new InvalidOperationException("The routine has ended.");

        public void Push(IEnumerator body)
        {
            if (top is not null) (below ??= new Stack<IEnumerator>()).Push(top);
            top = body;
        }

        public void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;
    }
}
