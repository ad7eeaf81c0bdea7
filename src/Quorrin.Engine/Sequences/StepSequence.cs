using System.Collections;

namespace Quorrin.Engine;

/// <summary>
/// A timed sequence written as steps with a wait (anything a sequence may yield) before each step after
/// the first, built once and started again and again without allocating. It runs like the iterator
/// with the same steps and waits. Started while its previous run is still on the runner's list, it runs
/// a copy of its own beside it, as a second iterator would.
/// </summary>
public sealed class StepSequence
{
    private readonly Action _first;
    private readonly (object Wait, Action Step)[] _rest;
    private readonly Steps _steps;
    private readonly Sequence _handle = new();

    public StepSequence(Action first, params (object Wait, Action Step)[] rest)
    {
        _first = first;
        _rest = rest;
        _steps = new Steps(first, rest);
    }

    /// <summary>Runs the first step now; the handle stays inside, so nobody can stop a later run by an old one.</summary>
    public void Start(Component owner)
    {
        var runner = owner.World.Sequences;
        // Still on the list: running, or ended and not yet dropped.
        if (_handle.Listed)
        {
            runner.Start(new Steps(_first, _rest), owner);
            return;
        }
        _steps.Rewind();
        runner.Run(_handle, _steps, owner);
    }

    private sealed class Steps(Action first, (object Wait, Action Step)[] rest) : IEnumerator
    {
        private int _next;

        public object? Current { get; private set; }

        public void Rewind()
        {
            _next = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_next > rest.Length)
                return false;
            var index = _next++;
            if (index == 0)
                first();
            else
                rest[index - 1].Step();
            if (index == rest.Length)
                return false;
            Current = rest[index].Wait;
            return true;
        }

        void IEnumerator.Reset() => Rewind();
    }
}
