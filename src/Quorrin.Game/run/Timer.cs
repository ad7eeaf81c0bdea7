/*
 * Start picks the level's seconds and launches a coroutine that lowers the count and redraws the
 * label each second, until it reaches zero or StopTimer halts it.
 */
using System.Collections;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Run;

/// <summary>The run's countdown in whole seconds of game time; at zero the rocket dies.</summary>
public sealed class Timer : Component
{
    public UIText? timer;
    public int time;

    private Sequence? _countdown;
    private static readonly WaitForSeconds _oneSecond = new(1f);

    /// <summary>
    /// Arms are tried top down, so level 10 gets 20 seconds, 11 gets 30 and 51 gets 40.
    /// </summary>
    public static int SecondsFor(int level) => level switch
    {
        <= 10 => 20,
        <= 20 => 30,
        <= 50 => 35,
        _ => 40,
    };

    public override void Start()
    {
        Params.isTimeOver = false;
        time = SecondsFor(Params.currentLevel);
        Show();
        _countdown = StartCoroutine(Countdown());
    }

    public void StopTimer() => StopCoroutine(_countdown);

    private IEnumerator Countdown()
    {
        while (true)
        {
            yield return _oneSecond;
            time--;
            if (time <= 0)
            {
                // Set before Dead() runs, so code reached from there already sees the time as
                // over.
                Params.isTimeOver = true;
                FindObjectOfType<Player>()?.Dead();
                Show();
                yield break;
            }
            Show();
        }
    }

    private void Show()
    {
        if (timer is not null)
            timer.Text = DecimalText.Of(time);
    }
}
