/// <summary>The level that stands for each pool in the balance report, with the pool's goal for the pilot's win rate.</summary>
public static class BalancePools
{
    public static readonly (string Pool, int Level, double Goal)[] All =
    [
        ("EasyObstacles_0", 1, 0.90),
        ("EasyObstacles_1", 3, 0.90),
        ("EasyObstacles_2", 20, 0.0),
        ("EasyObstacles_3", 40, 0.0),
        ("NormalObstacles_1", 75, 0.0),
        ("NormalObstacles_2", 150, 0.0),
        ("HardObstacles_1", 500, 0.30),
    ];
}
