using System.Collections;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Routines;

/// <summary>A stepwise routine: an enumerator resumed once per frame until it ends or is stopped.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator body, Behaviour? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    public bool IsDone { get; internal set; }

    internal Behaviour? Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal double WaitEnd { get; set; }
}
