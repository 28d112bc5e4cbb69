using System.Collections;

namespace Engine;

/// <summary>A running routine started by a behaviour. It ends with its owner.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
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
}
