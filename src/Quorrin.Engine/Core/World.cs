using System.Numerics;
using Quorrin.Engine.Physics;

namespace Quorrin.Engine;

/// <summary>
/// The running game: clocks, the current scene's objects and those that survive scene loads,
/// the physics, sequences, input and the services the hosts provide. One frame is one
/// <see cref="Step"/>; the order inside it is written on <see cref="Component"/>.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<string, Action<World>> _scenes = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _updating = new();
    private readonly List<Component> _fixedUpdating = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Component> _toAwake = new();
    private readonly List<GameObject> _toDestroy = new();
    private readonly List<(GameObject Target, int Life, double At)> _delayedDestroys = new();
    private readonly List<PooledCopy> _returning = new();
    private int _building;
    private int _readyObjects; // in copies prepared since the scene load
    private int _readyComponents;
    private string? _pendingScene;

    public World(ILog log, IRandom? random = null)
    {
        Log = log;
        Random = random ?? new SystemRandom();
        MainThread = new MainThreadQueue(log);
        Sequences = new SequenceRunner(Clock, log);
        Physics = new PhysicsWorld(this);
        Services = new ServiceRegistry();
        UI = new UI.UISystem(this);
        BackButton = new Input.BackButton(Input);
    }

    public UI.UISystem UI { get; }

    public ILog Log { get; }
    public IRandom Random { get; set; }
    public GameClock Clock { get; } = new();
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public MainThreadQueue MainThread { get; }
    public ServiceRegistry Services { get; }
    public Input.PointerInput Input { get; } = new();
    public Input.BackButton BackButton { get; }
    public string? ActiveScene { get; private set; }

    /// <summary>Size of the screen (the logical canvas) in screen units.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>The scene's main camera: the first live, active camera.</summary>
    public Camera? MainCamera => FindObjectOfType<Camera>();
    public bool IsPaused { get; private set; }
    public ListView<GameObject> Objects => new(_objects);

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<string>? SceneLoaded;

    public void RegisterScene(string name, Action<World> build) => _scenes[name] = build;

    /// <summary>Loads a scene after the current frame (at once when no frame is running).</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        _pendingScene = name;
        if (!_inFrame)
        {
            ApplyPendingScene();
            RunStarts();
        }
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        _objects.Add(obj);
        return obj;
    }

    /// <summary>
    /// A copy of the prefab at a world position and rotation, optionally under a parent (keeping that
    /// placement): one destroyed earlier and put back as built, or else a new one.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotation = 0, Transform? parent = null)
    {
        _building++;
        GameObject root;
        try
        {
            root = Reuse(prefab) ?? new PooledCopy(prefab, prefab.Build(this)).Root;
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorld: true);
            prefab.NoteOut();
        }
        finally
        {
            _building--;
        }
        if (_building == 0)
            RunPendingAwakes();
        return root;
    }

    /// <summary>
    /// Builds copies of the prefab ahead until this many wait to be given out, and makes room in the
    /// world's lists for all copies prepared since the scene load to be out at once and destroyed
    /// together, so that giving them out and taking them back later allocates nothing. Only outside a
    /// frame (a scene being built, where allocating is fine): the copies are put away at once, which
    /// the frame's own lists must not see happen.
    /// </summary>
    public void Prepare(Prefab prefab, int copies)
    {
        if (_inFrame || _runningStarts)
            throw new InvalidOperationException("Copies are prepared outside a frame, while a scene is built.");
        DropCopiesOfOtherWorlds(prefab);
        var waiting = 0;
        foreach (var copy in prefab.Returned)
            if (waiting < copies && ReferenceEquals(copy.Root.World, this) && copy.WhollyDestroyed)
            {
                waiting++;
                _readyObjects += copy.ObjectCount;
                _readyComponents += copy.ComponentCount;
            }
        _building++;
        try
        {
            // Never woken, so putting them away runs none of their steps.
            for (; waiting < copies; waiting++)
            {
                var copy = new PooledCopy(prefab, prefab.Build(this));
                _readyObjects += copy.ObjectCount;
                _readyComponents += copy.ComponentCount;
                DestroyTree(copy.Root);
            }
        }
        finally
        {
            _building--;
        }
        Compact();
        if (_building == 0)
            RunPendingAwakes();
        _objects.EnsureCapacity(_objects.Count + _readyObjects);
        foreach (var list in (ReadOnlySpan<List<Component>>)[_updating, _fixedUpdating, _toStart, _toAwake])
            list.EnsureCapacity(list.Count + _readyComponents);
        Physics.MakeRoom(_readyComponents);
        // Any object of a copy may be destroyed on its own, at once or after a while.
        _toDestroy.EnsureCapacity(_toDestroy.Count + _readyObjects);
        _delayedDestroys.EnsureCapacity(_delayedDestroys.Count + _readyObjects);
    }

    /// <summary>A prefab outlives the worlds that copy it (one set of resources serves game after game, as a server's
    /// replays do): copies a world put back before it went would stay in the pool for good under this world's own.</summary>
    private void DropCopiesOfOtherWorlds(Prefab prefab)
    {
        var foreign = false;
        foreach (var copy in prefab.Returned)
            foreign |= !ReferenceEquals(copy.Root.World, this);
        if (!foreign)
            return;
        var own = new List<PooledCopy>(prefab.Returned.Count);
        foreach (var copy in prefab.Returned)
            if (ReferenceEquals(copy.Root.World, this))
                own.Add(copy);
        prefab.Returned.Clear();
        for (var i = own.Count - 1; i >= 0; i--)
            prefab.Returned.Push(own[i]);
    }

    private GameObject? Reuse(Prefab prefab)
    {
        while (prefab.Returned.TryPop(out var copy))
        {
            // A copy is of its own world, and whole: an object taken out of it and still alive stays where it is.
            if (!ReferenceEquals(copy.Root.World, this) || !copy.WhollyDestroyed)
                continue;
            copy.Revive(this);
            return copy.Root;
        }
        return null;
    }

    internal void AddRevived(GameObject obj) => _objects.Add(obj);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.Alive && !_toDestroy.Contains(target))
            _toDestroy.Add(target);
    }

    /// <summary>Destroys the object after this many seconds of game time.</summary>
    public void Destroy(GameObject target, float delay) => _delayedDestroys.Add((target, target.Life, Clock.Time + delay));

    public void DestroyImmediate(GameObject target)
    {
        if (!target.Alive)
            return;
        target.Transform.SetParent(null, keepWorld: false);
        DestroyTree(target);
    }

    public GameObject? Find(string name)
    {
        foreach (var obj in _objects)
            if (obj.Name == name && obj.ActiveInHierarchy)
                return obj;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components)
                if (component is T match && component.Alive)
                    return match;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components)
                if (component is T match && component.Alive)
                    into.Add(match);
        }
    }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        for (var i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (!obj.ActiveInHierarchy)
                continue;
            for (var c = 0; c < obj.Components.Count; c++)
                Guard(obj.Components[c], static (component, p) => component.OnApplicationPause(p), paused);
        }
    }
}
