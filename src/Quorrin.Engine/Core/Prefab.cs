namespace Quorrin.Engine;

/// <summary>
/// A reusable object tree (a template): a description that builds a copy each time it is
/// instantiated. Creation steps of the copy run once the whole tree exists. A destroyed copy is kept
/// and given out again, as it was built, by the next instantiation: spawning allocates nothing once
/// there are enough copies.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;

    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Destroyed copies waiting to be used again.</summary>
    internal Stack<PooledCopy> Returned { get; } = new();

    /// <summary>Copies built or taken from <see cref="Returned"/> and not yet put back.</summary>
    internal int Out { get; set; }

    /// <summary>The most copies of it that were out in a world at once: how many a load should prepare ahead.</summary>
    public int MostOut { get; private set; }

    internal void NoteOut()
    {
        if (Out > MostOut)
            MostOut = Out;
    }

    internal GameObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
