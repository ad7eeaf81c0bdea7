using System.Collections;

namespace Quorrin.Engine;

/// <summary>Handle of a running timed sequence; stopping it drops its pending steps.</summary>
public sealed class Sequence
{
    internal IEnumerator? Routine;
    internal Component? Owner;
    internal double ResumeAtGameTime;
    internal double ResumeAtRealTime;
    internal long ResumeAtFrame;
    internal bool Listed;

    public bool IsRunning => Routine is not null;

    internal void Finish()
    {
        Routine = null;
        Owner = null;
    }
}
