namespace Quorrin.Engine;

/// <summary>
/// A reusable object tree (a template): a description that builds a fresh copy each time it is
/// instantiated. Creation steps of the copy run once the whole tree exists.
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

    internal GameObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
