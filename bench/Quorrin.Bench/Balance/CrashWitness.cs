using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

/// <summary>Rides on the rocket and notes the first obstacle it touched: what kind of thing, and which template it belonged to.</summary>
public sealed class CrashWitness : Component
{
    public string? Kind { get; private set; }
    public string? Template { get; private set; }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (Kind is not null || other.GameObject.Tag != Player.OBSTACLE_TAG || Params.levelCopmlete)
            return;
        Kind = KindOf(other.GameObject);
        var root = other.Transform;
        while (root.Parent is { } parent && parent.Parent is not null)
            root = parent;
        Template = root.Parent is null ? "-" : root.GameObject.Name;
    }

    /// <summary>"mine", "asteroid", "laser", "wall"…: the picture's name without its number or part.</summary>
    private static string KindOf(GameObject obj)
    {
        var path = obj.GetComponent<SpriteRenderer>()?.Sprite?.Path ?? obj.Name;
        var name = path[(path.LastIndexOf('/') + 1)..];
        var cut = name.IndexOf('_');
        return cut > 0 ? name[..cut] : name;
    }
}
