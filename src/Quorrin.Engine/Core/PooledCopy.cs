namespace Quorrin.Engine;

/// <summary>
/// One built copy of a <see cref="Prefab"/>, kept to be used again once destroyed: what every object of
/// it was when it was built (name, tag, active flag, placement, parent, children, components and their
/// fields), so that reviving it gives what a fresh build would, without allocating. Its creation and
/// start steps then run again like a new copy's.
/// </summary>
internal sealed class PooledCopy
{
    private readonly Entry[] _entries;

    private sealed class Entry(GameObject obj)
    {
        public readonly GameObject Object = obj;
        public readonly string Name = obj.Name;
        public readonly string Tag = obj.Tag;
        public readonly bool ActiveSelf = obj.ActiveSelf;
        public readonly Transform? Parent = obj.Transform.Parent;
        public readonly Transform[] Children = obj.Transform.Children.ToArray();
        public readonly System.Numerics.Vector3 LocalPosition = obj.Transform.LocalPosition;
        public readonly float LocalRotation = obj.Transform.LocalRotation;
        public readonly System.Numerics.Vector3 LocalScale = obj.Transform.LocalScale;
        public readonly Component[] Components = obj.Components.ToArray();
        public readonly Component[] Snapshots = obj.Components.ToArray().Select(c => c.Snapshot()).ToArray();
    }

    /// <summary>Notes the copy as it was just built (its root not yet placed, no creation step run).</summary>
    public PooledCopy(Prefab prefab, GameObject root)
    {
        Prefab = prefab;
        Root = root;
        var entries = new List<Entry>();
        Collect(root, entries);
        _entries = entries.ToArray();
        foreach (var entry in _entries)
            ComponentCount += entry.Components.Length;
        root.Copy = this;
        prefab.Out++;
    }

    public Prefab Prefab { get; }
    public GameObject Root { get; }
    public int ObjectCount => _entries.Length;
    public int ComponentCount { get; private set; }

    /// <summary>Whether every object of the copy is gone: one taken out of it and still alive would be taken back.</summary>
    public bool WhollyDestroyed
    {
        get
        {
            foreach (var entry in _entries)
                if (entry.Object.Alive)
                    return false;
            return true;
        }
    }

    /// <summary>Brings the copy back as it was built and gives its objects and components to the world again.</summary>
    public void Revive(World world)
    {
        Prefab.Out++;
        foreach (var entry in _entries)
        {
            var obj = entry.Object;
            obj.Revive(entry.Name, entry.Tag, entry.ActiveSelf, entry.Components);
            obj.Transform.Restore(entry.Parent, entry.Children, entry.LocalPosition, entry.LocalRotation, entry.LocalScale);
            for (var i = 0; i < entry.Components.Length; i++)
                ComponentReset.Restore(entry.Components[i], entry.Snapshots[i]);
        }
        foreach (var entry in _entries)
        {
            world.AddRevived(entry.Object);
            foreach (var component in entry.Components)
                world.OnComponentAdded(component);
        }
    }

    private static void Collect(GameObject obj, List<Entry> into)
    {
        into.Add(new Entry(obj));
        foreach (var child in obj.Transform.Children)
            Collect(child.GameObject, into);
    }
}
