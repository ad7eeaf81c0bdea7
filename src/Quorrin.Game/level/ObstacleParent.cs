using System.Collections;
using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>Removes its obstacle group once the rocket is more than 60 units above it, checking once a second.</summary>
public sealed class ObstacleParent : Component
{
    public const float REMOVE_BELOW = 60f;
    private static readonly WaitForSeconds OneSecond = new(1f);

    public override void Start() => StartCoroutine(CheckDistance());

    private IEnumerator CheckDistance()
    {
        while (true)
        {
            // Found by name at each check: the rocket is a different object after every reload.
            if (Find("Player") is { } player && player.Transform.Position.Y - Transform.Position.Y > REMOVE_BELOW)
            {
                Destroy(GameObject);
                yield break;
            }
            yield return OneSecond;
        }
    }
}
