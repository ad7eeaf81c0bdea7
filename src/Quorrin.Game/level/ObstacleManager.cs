using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Game.Level;

/// <summary>
/// Stacks obstacle groups from the level's pool one above the other, one more each time the rocket
/// enters another 25-unit band of height, so the field grows ahead of it.
/// </summary>
public sealed class ObstacleManager : Component
{
    public const int BAND_HEIGHT = 25;

    public GameObject? PlyerObj;
    public Prefab[] EasyObstacles_0 = [];
    public Prefab[] EasyObstacles_1 = [];
    public Prefab[] EasyObstacles_2 = [];
    public Prefab[] EasyObstacles_3 = [];
    public Prefab[] NormalObstacles_1 = [];
    public Prefab[] NormalObstacles_2 = [];
    public Prefab[] HardObstacles_1 = [];

    public int ObstacleIndex;
    public int DistanceToNext = 50;
    public int playerPositionIndex = -1;

    /// <summary>The run's own generator: a field drawn from the run's recorded seed is drawn again the same.</summary>
    private IRandom? _field;

    public override void Start() => InstantiateObstacle();

    public override void Update()
    {
        if (PlyerObj is null)
            return;
        if (BandOf(PlyerObj.Transform.Position.Y) == playerPositionIndex)
            return;
        InstantiateObstacle();
        playerPositionIndex = BandOf(PlyerObj.Transform.Position.Y);
    }

    /// <summary>The band of a height: both steps truncate toward zero, so band 0 spans (-25, 25).</summary>
    public static int BandOf(float height) => (int)height / BAND_HEIGHT;

    /// <summary>
    /// The pool for a level, or null below 1. Levels past the last band play its pool: winning level
    /// 1000 leads to 1001, which must stay a level that can be won.
    /// </summary>
    public Prefab[]? PoolFor(int level) => level switch
    {
        1 => EasyObstacles_0,
        >= 2 and <= 5 => EasyObstacles_1,
        >= 6 and <= 30 => EasyObstacles_2,
        >= 31 and <= 50 => EasyObstacles_3,
        >= 51 and <= 100 => NormalObstacles_1,
        >= 101 and <= 200 => NormalObstacles_2,
        >= 201 => HardObstacles_1,
        _ => null,
    };

    public void InstantiateObstacle()
    {
        if (PoolFor(Params.currentLevel) is not { } pool)
            return;
        // An empty pool draws 0, which is out of range: the step fails before anything is made or counted.
        _field ??= RunRecorder.FieldOf(World);
        var template = pool[_field.Range(0, pool.Length)];
        var height = (float)(ObstacleIndex * DistanceToNext);
        Instantiate(template, new Vector3(0, height, 0), 0, Transform);
        ObstacleIndex++;
    }
}
