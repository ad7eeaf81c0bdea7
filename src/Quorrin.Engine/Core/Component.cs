using System.Collections;
using System.Numerics;

namespace Quorrin.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="GameObject"/>. The engine calls the steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/> (the creation step): when the component is added to an active object, or,
/// for a scene or prefab being built, after every object of it exists; for an inactive object, when it
/// first becomes active.</item>
/// <item><see cref="Start"/>: once, before the object's first frame; for a loaded scene after every
/// creation step of it.</item>
/// <item>Each frame, in order: <see cref="FixedUpdate"/> once per physics step that game time demands
/// (none while the time scale is 0), each followed by <see cref="OnTriggerEnter2D"/> for overlaps that
/// began in that step; then UI events; then <see cref="Update"/>; then sequences whose waits are over
/// resume; then end-of-frame work: destroys, and a scene load asked for during the frame.</item>
/// <item><see cref="OnApplicationPause"/> when the application is paused or resumed.</item>
/// <item><see cref="OnDestroy"/> when the object goes.</item>
/// </list>
/// Inactive objects take no steps; their sequences stop when they are deactivated.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public ILog Log => World.Log;
    public GameClock Time => World.Clock;

    /// <summary>A disabled component takes no frame or physics steps.</summary>
    public bool Enabled { get; set; } = true;

    public bool Alive => _gameObject is { Alive: true } && !Removed;
    public bool IsActiveAndAlive => Alive && Enabled && GameObject.ActiveInHierarchy;

    internal bool Removed;
    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A shallow copy of the component's fields, to put it back as it is now.</summary>
    internal Component Snapshot() => (Component)MemberwiseClone();

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Sequence StartCoroutine(IEnumerator routine) => World.Sequences.Start(routine, this);
    public void StopCoroutine(Sequence? sequence) => World.Sequences.Stop(sequence);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless this object goes first.</summary>
    public Sequence Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotation = 0, Transform? parent = null)
        => World.Instantiate(prefab, position, rotation, parent);

    public void Destroy(GameObject target) => World.Destroy(target);
    public void Destroy(GameObject target, float delay) => World.Destroy(target, delay);
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
    public GameObject? Find(string name) => World.Find(name);
}
