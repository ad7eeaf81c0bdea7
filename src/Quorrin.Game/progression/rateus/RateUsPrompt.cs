using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Progression.RateUs;

/// <summary>
/// The game's own rate-us prompt. It lives from the first menu scene to the end of the application on a
/// canvas of its own above every scene, and builds its dialog there only when its rules allow; a rating
/// leads the player to the store page.
/// </summary>
public sealed class RateUsPrompt : Component, IRateUsPrompt
{
    public const int SORT_ORDER = 100;

    public static RateUsPrompt? instance;

    /// <summary>The wall clock of the three-day pause; tests give their own.</summary>
    public TimeProvider clock = TimeProvider.System;

    private RateUsDialog? _dialog;

    public bool IsShowing => _dialog is not null;
    public RateUsDialog? Dialog => _dialog;

    private RateUsRules Rules => new(World.Services.Get<IPrefs>());

    public override void Awake()
    {
        if (instance is { Alive: true } kept && ReferenceEquals(kept.World, World) && !ReferenceEquals(kept, this))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
        World.Services.Add<IRateUsPrompt>(this);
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
        var store = (World.Services.TryGet<GameConfig>() ?? new GameConfig()).StorePageUrl;
        if (World.Services.TryGet<IUrlOpener>() is { } opener)
            opener.Open(store);
        else
            Log.Warning("No link opener is installed; the store page " + store + " is not opened.");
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
