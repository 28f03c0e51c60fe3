using System.Collections;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Loop;

/// <summary>A running resumable routine: its owner, its name (if started by name) and what it waits on.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    /// <summary>True once it finished, was stopped, or its owner went away.</summary>
    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new(2);

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>Seconds the timed wait lasts in all.</summary>
    internal double WaitLength { get; set; }

    internal IRoutineWait? Wait { get; set; }

    internal long StartedFrame { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    Condition,
}
