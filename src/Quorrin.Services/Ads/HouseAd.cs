using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Ads;

/// <summary>
/// The local network's rewarded video: the game's own ad, full window, on a canvas above every other
/// and kept across scene loads. A rocket weaves up through a starfield rescuing astronauts under the title,
/// while a ring and a number count the seconds to the reward. The close button is there from the first
/// frame; once the video has run to its end it turns into the claim button. The network advances it.
/// </summary>
public sealed class HouseAd : Component
{
    public const string CLOSE_LABEL = "CLOSE";
    public const string CLAIM_LABEL = "CLAIM";
    public const string REWARD_EARNED = "Reward earned!";

    private const float TOP_BAR_Y = -110;
    private const float RING = 136;
    private static readonly Vector2 _closeSize = new(230, 90);
    private static readonly Vector2 _claimSize = new(330, 116);

    /// <summary>
    /// Video length in seconds, set once by Lay. It must be above zero, as Play divides by it.
    /// </summary>
    private float _length;
    /// <summary>
    /// Real time since the ad was built, added up by Play; it drives only the pulse of the claim
    /// button. The countdown goes by the watched time instead.
    /// </summary>
    private float _time;
    private HouseAdPictures _pictures = null!;
    private HouseAdFlight _flight = null!;
    private UIText _secondsLabel = null!;
    private UIText _rewardLabel = null!;
    private UIImage _ring = null!;
    private UIImage _progress = null!;
    private UIText _closeLabel = null!;
    private UIImage _closeIcon = null!;
    private GameObject _countdown = null!;

    public event Action? CloseClicked;

    public UIButton CloseButton { get; private set; } = null!;
    public bool Finished { get; private set; }

    /// <summary>What the countdown shows: whole seconds left, rounded up.</summary>
    public string SecondsShown => _secondsLabel.Text;

    /// <summary>How much of the countdown ring is left, 1 at the start and 0 at the end.</summary>
    public float RingLeft => _ring.FillAmount;

    public string CloseLabel => _closeLabel.Text;
    public int Rescued => _flight.Rescued;

    public static HouseAd Build(World world, float videoLength)
    {
        var root = Ui.Canvas(world, "HouseAd", HouseAdLook.SORT_ORDER);
        root.DontDestroyOnLoad();
        var ad = root.AddComponent(new HouseAd());
        ad.Lay(root, videoLength);
        // The video's own sound, gone with it; the network holds the game's music meanwhile.
        var sound = root.AddComponent(new AudioSource());
        sound.Clip = world.Services.TryGet<IResources>()?.LoadClip(HouseAdLook.SOUNDTRACK);
        sound.Loop = true;
        var effects = world.Services.TryGet<Game.Platform.IPrefs>() is { } prefs ? new PlayerSettings(prefs).EffectsVolume : 1f;
        sound.Volume = HouseAdLook.SOUNDTRACK_VOLUME * effects;
        sound.Play();
        return ad;
    }

    /// <summary>Advances the picture by one frame of real time; <paramref name="watched"/> is the video's time so far.</summary>
    public void Play(float realDelta, float watched)
    {
        // The back key closes the video as its close button does, as a phone's back key would.
        if (World.BackButton.Pressed && realDelta > 0)
            CloseButton.Click();
        // The clock and the flight advance before the Finished check, so the scene keeps moving
        // behind the claim button.
        _time += realDelta;
        _flight.Advance(realDelta);
        if (Finished)
        {
            // Swings between 0.95 and 1.05 about once every 1.26 seconds (2π / 5).
            CloseButton.GetComponent<RectTransform>()!.Scale = 1f + 0.05f * MathF.Sin(_time * 5f);
            return;
        }
        // Clamped so that an overrun shows 0. For a length of 15 with 3.2 watched, 11.8 is left:
        // the label says 12, the ring is at 0.79 and the bar at 0.21.
        var left = Math.Max(0f, _length - watched);
        var seconds = DecimalSeconds(left);
        _secondsLabel.Text = seconds;
        _rewardLabel.Text = "Reward in " + seconds + " s";
        _ring.FillAmount = left / _length;
        _progress.FillAmount = 1f - left / _length;
    }

    public void ShowFinished()
    {
        Finished = true;
        _countdown.SetActive(false);
        _ring.FillAmount = 0;
        _progress.FillAmount = 1;
        _secondsLabel.Text = "0";
        _rewardLabel.Text = REWARD_EARNED;
        _rewardLabel.Color = HouseAdLook.Gold;
        _closeLabel.Text = CLAIM_LABEL;
        _closeLabel.FontSize = 46;
        _closeIcon.Sprite = _pictures.Load(HouseAdLook.CheckIcon);
        var rect = CloseButton.GetComponent<RectTransform>()!;
        rect.Size = _claimSize;
        rect.AnchoredPosition = new Vector2(-50 - _claimSize.X / 2, TOP_BAR_Y);
        var image = CloseButton.GetComponent<UIImage>()!;
        image.Sprite = _pictures.Load(Look.BUTTON_GREEN_SPRITE);
        image.Color = Color.White;
        LayCloseContent(_claimSize);
    }

    /// <summary>
    /// The order matters: the layout steps take their pictures through _pictures, LayTitle hands
    /// its counter label to _flight, and the last call writes to labels that the steps before it
    /// create.
    /// </summary>
    private void Lay(GameObject root, float videoLength)
    {
        _length = videoLength;
        _pictures = new HouseAdPictures(World);

        // Takes every press, so nothing under the ad can be touched while it shows.
        Ui.Cover(root, "Blocker", null, HouseAdLook.Space);

        _flight = new HouseAdFlight(Ui.Fill(root, "Flight"), _pictures);
        LayTitle(root);
        LayTopBar(root);
        LayCard(root);
        LayProgress(root);
        // A frame of no length fills in the starting values: full ring, empty bar, whole seconds.
        // With a delta of 0 the back key has no effect.
        Play(0, 0);
    }

    private void LayTitle(GameObject root)
    {
        _pictures.Place(root, "Title", Look.LOGO_SPRITE, Ui.Centre, new Vector2(0, 610), new Vector2(900, 276), Color.White);
        Ui.Text(root, "Tagline", "Rescue the astronauts. Beat the clock.", 50, Ui.Centre, new Vector2(0, 430), new Vector2(1000, 70));
        var chip = _pictures.Place(root, "RescuedChip", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(0, 335), new Vector2(380, 80), HouseAdLook.Chip);
        chip.SliceBorder = 40;
        _flight.CounterLabel = Ui.Text(chip.GameObject, "Rescued", "", 40, Ui.Centre, Vector2.Zero, new Vector2(380, 80), HouseAdLook.Gold);
    }

    private void LayTopBar(GameObject root)
    {
        var badge = _pictures.Place(root, "AdBadge", Look.BUTTON_SPRITE, Ui.TopLeft, new Vector2(50 + 55, TOP_BAR_Y), new Vector2(110, 66), HouseAdLook.Gold);
        badge.SliceBorder = 33;
        Ui.Text(badge.GameObject, "Label", "AD", 40, Ui.Centre, Vector2.Zero, new Vector2(110, 66), HouseAdLook.Dark).Outline = null;
        _rewardLabel = Ui.Text(root, "RewardIn", "", 42, Ui.TopLeft, new Vector2(185 + 220, TOP_BAR_Y), new Vector2(440, 66), Look.TextDim, TextAlign.Left);

        _countdown = Ui.Rect(root, "Countdown", Ui.TopRight, new Vector2(-50 - RING / 2, TOP_BAR_Y), new Vector2(RING));
        _pictures.Place(_countdown, "Track", Look.CONTINUE_RING_BACK_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(RING), HouseAdLook.Track);
        _ring = _pictures.Place(_countdown, "Ring", Look.CONTINUE_RING_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(RING), HouseAdLook.Gold);
        _ring.FillMethod = FillMethod.Radial360;
        _secondsLabel = Ui.Text(_countdown, "Seconds", "", 60, Ui.Centre, Vector2.Zero, new Vector2(RING));

        var close = _pictures.Place(root, "Close", Look.BUTTON_SPRITE, Ui.TopRight, new Vector2(-50 - RING - 24 - _closeSize.X / 2, TOP_BAR_Y), _closeSize, HouseAdLook.Chip);
        close.SliceBorder = 44;
        CloseButton = close.GameObject.AddComponent(new UIButton());
        CloseButton.AddListener(() => CloseClicked?.Invoke());
        _closeIcon = _pictures.Place(close.GameObject, "Icon", HouseAdLook.CloseIcon, Ui.Centre, Vector2.Zero, new Vector2(44), Color.White);
        _closeLabel = Ui.Text(close.GameObject, "Label", CLOSE_LABEL, 36, Ui.Centre, Vector2.Zero, _closeSize);
        LayCloseContent(_closeSize);
    }

    /// <summary>Icon on the left of the button's label, the pair centred on the button.</summary>
    private void LayCloseContent(Vector2 size)
    {
        // For the close button (230 by 90) the icon is 41.4 and centred at -68.3, and the label is
        // 148.6 wide, centred at 33.7. ShowFinished calls this again with the claim size, which
        // gives an icon of about 53.
        var icon = size.Y * 0.46f;
        _closeIcon.GetComponent<RectTransform>()!.Size = new Vector2(icon);
        _closeIcon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-size.X / 2 + 26 + icon / 2, 0);
        var label = _closeLabel.GetComponent<RectTransform>()!;
        label.Size = new Vector2(size.X - icon - 40, size.Y);
        label.AnchoredPosition = new Vector2((icon + 26) / 2, 0);
    }

    private void LayCard(GameObject root)
    {
        var card = _pictures.Place(root, "Card", Look.PANEL_SPRITE, Ui.Bottom, new Vector2(0, 190), new Vector2(980, 230), HouseAdLook.Card);
        card.SliceBorder = 48;
        var cardObj = card.GameObject;
        var left = new Vector2(0, 0.5f);
        _pictures.Place(cardObj, "Icon", HouseAdLook.APP_ICON, left, new Vector2(125, 0), new Vector2(160), Color.White);
        Ui.Text(cardObj, "Name", "QUORRIN", 60, left, new Vector2(240 + 200, 38), new Vector2(400, 70), align: TextAlign.Left);
        for (var i = 0; i < 5; i++)
            _pictures.Place(cardObj, "Star", Look.STAR_FILLED_SPRITE, left, new Vector2(264 + i * 50, -36), new Vector2(46), Color.White);
        Ui.Text(cardObj, "Rating", "4.9", 40, left, new Vector2(510 + 50, -36), new Vector2(100, 56), Look.TextDim, TextAlign.Left);
        var free = _pictures.Place(cardObj, "Free", Look.BUTTON_GREEN_SPRITE, new Vector2(1, 0.5f), new Vector2(-40 - 125, 0), new Vector2(250, 100), Color.White);
        free.SliceBorder = 48;
        Ui.Text(free.GameObject, "Label", "PLAY FREE", 38, Ui.Centre, Vector2.Zero, new Vector2(250, 100));
    }

    private void LayProgress(GameObject root)
    {
        // The width is read from the screen once, at build time. The centre at 7, half of 14, sets
        // the strip on the bottom edge.
        var size = new Vector2(World.ScreenSize.X, 14);
        _pictures.Place(root, "ProgressTrack", null, Ui.Bottom, new Vector2(0, 7), size, HouseAdLook.Track);
        _progress = _pictures.Place(root, "Progress", null, Ui.Bottom, new Vector2(0, 7), size, HouseAdLook.Gold);
        _progress.FillMethod = FillMethod.Horizontal;
    }

    /// <summary>
    /// Rounds up, so 4.2 shows 5. The small subtraction keeps a rounding error from adding a
    /// second: 5.00003 gives 5, not 6. At 0 the result is still 0.
    /// </summary>
    private static string DecimalSeconds(float left) => ((int)MathF.Ceiling(left - 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
