using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Progression.RateUs;

/// <summary>
/// The game's own rate-us prompt. It lives from the first menu scene to the end of the application on a
/// canvas of its own above every scene, and builds its dialog there only when its rules allow; a rating
/// leads the player to the store page, or the project's page for a game without a store, and is thanked.
/// </summary>
public sealed class RateUsPrompt : Component
{
    public const int SORT_ORDER = 100;

    // One per game, and a game runs on one thread.
    [ThreadStatic]
    public static RateUsPrompt? instance;

    /// <summary>The wall clock of the three-day pause; tests give their own.</summary>
    public TimeProvider clock = TimeProvider.System;

    private RateUsDialog? _dialog;
    private RateUsThanks? _thanks;

    public bool IsShowing => _dialog is not null;
    public RateUsDialog? Dialog => _dialog;
    /// <summary>The thanks after a rating, while it shows.</summary>
    public RateUsThanks? Thanks => _thanks;

    private RateUsRules Rules => new(World.Services.Get<IPrefs>());

    public override void Awake()
    {
        KeptInstance.Claim(ref instance, this);
    }

    /// <summary>The menu's own dialog once a menu was built in this world; before that (a run started in the play scene) the platform's prompt.</summary>
    public static void Request(World world)
    {
        if (instance.IsLiveIn(world))
            instance!.Show();
        else
            world.Services.Get<IRateUsPrompt>().Show();
    }

    public void Show()
    {
        if (_dialog is not null)
            return;
        var rules = Rules;
        var now = clock.GetUtcNow();
        if (!rules.MayShow(now))
            return;
        rules.MarkShown(now);
        _dialog = RateUsDialog.Build(GameObject, Rate, Later, Never);
    }

    private void Rate()
    {
        Rules.MarkDone();
        Close();
        var config = World.Services.Get<GameConfig>();
        World.Services.Get<IUrlOpener>().Open(config.RatingPageUrl);
        _thanks = RateUsThanks.Build(GameObject, config, CloseThanks);
    }

    private void CloseThanks()
    {
        this.PlaySound("close");
        if (_thanks is not null)
            World.Destroy(_thanks.Root);
        _thanks = null;
    }

    private void Later() => Close();

    private void Never()
    {
        Rules.MarkDone();
        Close();
    }

    private void Close()
    {
        this.PlaySound("close");
        if (_dialog is not null)
            World.Destroy(_dialog.Root);
        _dialog = null;
    }
}
