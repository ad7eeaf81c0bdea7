using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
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

    private static readonly Vector2 CloseSize = new(200, 88);
    private static readonly Vector2 ClaimSize = new(270, 100);

    private float _length;
    private float _time;
    private HouseAdFlight _flight = null!;
    private UIText _secondsLabel = null!;
    private UIText _rewardLabel = null!;
    private UIImage _ring = null!;
    private UIImage _progress = null!;
    private UIText _closeLabel = null!;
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
        return ad;
    }

    /// <summary>Advances the picture by one frame of real time; <paramref name="watched"/> is the video's time so far.</summary>
    public void Play(float realDelta, float watched)
    {
        _time += realDelta;
        _flight.Advance(realDelta);
        if (Finished)
        {
            CloseButton.GetComponent<RectTransform>()!.Scale = 1f + 0.05f * MathF.Sin(_time * 5f);
            return;
        }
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
        _closeLabel.FontSize = 44;
        var rect = CloseButton.GetComponent<RectTransform>()!;
        rect.Size = ClaimSize;
        rect.AnchoredPosition = new Vector2(-60 - ClaimSize.X / 2, -110);
        _closeLabel.GetComponent<RectTransform>()!.Size = ClaimSize;
        CloseButton.GetComponent<UIImage>()!.Color = HouseAdLook.Claim;
    }

    private void Lay(GameObject root, float videoLength)
    {
        _length = videoLength;
        var pictures = new HouseAdPictures(World);

        // Takes every press, so nothing under the ad can be touched while it shows.
        Ui.Cover(root, "Blocker", null, HouseAdLook.Space);

        _flight = new HouseAdFlight(Ui.Fill(root, "Flight"), pictures);
        LayTitle(root, pictures);
        LayTopBar(root, pictures);
        LayCard(root, pictures);
        LayProgress(root, pictures);
        Play(0, 0);
    }

    private void LayTitle(GameObject root, HouseAdPictures pictures)
    {
        Ui.Text(root, "Title", "QUORRIN", 190, Ui.Centre, new Vector2(0, 600), new Vector2(1000, 220), HouseAdLook.Gold);
        Ui.Text(root, "Tagline", "Rescue the astronauts. Beat the clock.", 50, Ui.Centre, new Vector2(0, 460), new Vector2(1000, 70));
        var chip = pictures.Place(root, "RescuedChip", Look.ButtonSprite, Ui.Centre, new Vector2(0, 370), new Vector2(380, 76), HouseAdLook.Chip);
        chip.SliceBorder = 38;
        _flight.CounterLabel = Ui.Text(chip.GameObject, "Rescued", "", 38, Ui.Centre, Vector2.Zero, new Vector2(380, 76), HouseAdLook.Gold);
    }

    private void LayTopBar(GameObject root, HouseAdPictures pictures)
    {
        var badge = pictures.Place(root, "AdBadge", Look.ButtonSprite, Ui.TopLeft, new Vector2(100, -110), new Vector2(100, 64), HouseAdLook.Gold);
        badge.SliceBorder = 30;
        Ui.Text(badge.GameObject, "Label", "AD", 40, Ui.Centre, Vector2.Zero, new Vector2(100, 64), HouseAdLook.Dark).Outline = null;
        _rewardLabel = Ui.Text(root, "RewardIn", "", 42, Ui.TopLeft, new Vector2(180 + 210, -110), new Vector2(420, 64), Look.TextDim, TextAlign.Left);

        _countdown = Ui.Rect(root, "Countdown", Ui.TopRight, new Vector2(-110, -110), new Vector2(128, 128));
        pictures.Place(_countdown, "Track", HouseAdLook.Ring, Ui.Centre, Vector2.Zero, new Vector2(128, 128), HouseAdLook.Track);
        _ring = pictures.Place(_countdown, "Ring", HouseAdLook.Ring, Ui.Centre, Vector2.Zero, new Vector2(128, 128), HouseAdLook.Gold);
        _ring.FillMethod = FillMethod.Radial360;
        _secondsLabel = Ui.Text(_countdown, "Seconds", "", 56, Ui.Centre, Vector2.Zero, new Vector2(128, 128));

        var close = pictures.Place(root, "Close", Look.ButtonSprite, Ui.TopRight, new Vector2(-110 - 64 - 30 - CloseSize.X / 2, -110), CloseSize, HouseAdLook.Chip);
        close.SliceBorder = 40;
        CloseButton = close.GameObject.AddComponent(new UIButton());
        CloseButton.AddListener(() => CloseClicked?.Invoke());
        _closeLabel = Ui.Text(close.GameObject, "Label", CLOSE_LABEL, 36, Ui.Centre, Vector2.Zero, CloseSize);
    }

    private static void LayCard(GameObject root, HouseAdPictures pictures)
    {
        var card = pictures.Place(root, "Card", Look.PanelSprite, Ui.Bottom, new Vector2(0, 200), new Vector2(980, 230), HouseAdLook.Card);
        card.SliceBorder = 40;
        var cardObj = card.GameObject;
        var left = new Vector2(0, 0.5f);
        var icon = pictures.Place(cardObj, "Icon", Look.CircleSprite, left, new Vector2(125, 0), new Vector2(160, 160), Look.Accent);
        pictures.Place(icon.GameObject, "Rocket", HouseAdPictures.Skin(0), Ui.Centre, Vector2.Zero, new Vector2(74, 116), Color.White);
        Ui.Text(cardObj, "Name", "QUORRIN", 60, left, new Vector2(240 + 200, 40), new Vector2(400, 70), align: TextAlign.Left);
        for (var i = 0; i < 5; i++)
            pictures.Place(cardObj, "Star", HouseAdLook.Star, left, new Vector2(262 + i * 50, -34), new Vector2(42, 42), HouseAdLook.Gold);
        Ui.Text(cardObj, "Rating", "4.9", 40, left, new Vector2(520 + 50, -34), new Vector2(100, 56), Look.TextDim, TextAlign.Left);
        var free = pictures.Place(cardObj, "Free", Look.ButtonSprite, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(230, 96), HouseAdLook.Claim);
        free.SliceBorder = 40;
        Ui.Text(free.GameObject, "Label", "PLAY FREE", 38, Ui.Centre, Vector2.Zero, new Vector2(230, 96));
    }

    private void LayProgress(GameObject root, HouseAdPictures pictures)
    {
        var size = new Vector2(World.ScreenSize.X, 14);
        pictures.Place(root, "ProgressTrack", null, Ui.Bottom, new Vector2(0, 7), size, HouseAdLook.Track);
        _progress = pictures.Place(root, "Progress", null, Ui.Bottom, new Vector2(0, 7), size, HouseAdLook.Gold);
        _progress.FillMethod = FillMethod.Horizontal;
    }

    private static string DecimalSeconds(float left) => ((int)MathF.Ceiling(left - 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
