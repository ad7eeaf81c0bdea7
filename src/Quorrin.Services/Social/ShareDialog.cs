/*
 * Lays out a single card from top to bottom: the poster's row, the message field, the link's box
 * and two buttons. Build adds the component first, then fills its properties, and asks for the
 * picture last, since LoadPicture writes to the image that LayLink creates. The picture may arrive
 * long after Build has returned. Post and Cancel share the _done flag, so one outcome is reported
 * at most; closing the dialog is left to the listeners.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Social;

/// <summary>
/// "Share to your feed": who posts, an optional line of one's own, and the link's card with its picture,
/// title, description and address. It reports the post (with the typed line) or a cancel.
/// </summary>
public sealed class ShareDialog : Component
{
    public const string TITLE = "Share to your feed";
    public const string LOGO = "Sprites/UI/logo";

    private static readonly Vector2 _cardSize = new(920, 1400);
    private static readonly Vector2 _linkSize = new(820, 560);
    private static readonly Vector2 _pictureSize = new(820, 300);
    /// <summary>
    /// Once true, further clicks on either button are ignored.
    /// </summary>
    private bool _done;

    public event Action<string>? Posted;
    public event Action? Cancelled;

    public UIButton PostButton { get; private set; } = null!;
    public UIButton CancelButton { get; private set; } = null!;
    public UIInputField MessageField { get; private set; } = null!;
    public UIText LinkTitle { get; private set; } = null!;
    public UIText LinkDescription { get; private set; } = null!;
    public UIImage Picture { get; private set; } = null!;

    internal static ShareDialog Build(World world, SocialDialogKit kit, SocialProfile poster, Uri link, string title, string description, Uri picture)
    {
        var root = SocialDialogKit.Screen(world, "SocialShare");
        var dialog = root.AddComponent(new ShareDialog());
        var (card, _) = kit.Card(root, _cardSize, TITLE);
        // A null onClick because the row only shows who posts; the poster cannot be changed here.
        kit.ProfileRow(card, "Poster", poster, "Posting to your feed", new Vector2(0, 350), new Vector2(820, 130), onClick: null);
        dialog.MessageField = kit.Field(card, "Message", "Say something about this…", new Vector2(0, 215), new Vector2(820, 110), 120);
        dialog.LayLink(kit, card, link, title, description);
        // Two buttons 396 wide at -212 and 212 span the same 820 as the rows above, with a gap of
        // 28 between them.
        dialog.CancelButton = kit.Button(card, "Cancel", "Cancel", new Vector2(-212, -560), new Vector2(396, 110), primary: false, dialog.Cancel);
        dialog.PostButton = kit.Button(card, "Post", "Post", new Vector2(212, -560), new Vector2(396, 110), primary: true, dialog.Post);
        dialog.LoadPicture(picture);
        return dialog;
    }

    private void LayLink(SocialDialogKit kit, GameObject card, Uri link, string title, string description)
    {
        var border = kit.Shape(card, "LinkBorder", SocialDialogKit.ROW_RADIUS, Ui.Centre, new Vector2(0, -125), _linkSize + new Vector2(6), SocialLook.Line);
        var box = kit.Shape(border.GameObject, "Link", SocialDialogKit.ROW_RADIUS - 2, Ui.Centre, Vector2.Zero, _linkSize, SocialLook.Row).GameObject;
        // Positions in the box count from its centre: top is 280, the picture takes 280 down to
        // -20, and the three texts follow below from there.
        var top = _linkSize.Y / 2;
        var frame = kit.Shape(box, "PictureFrame", SocialDialogKit.ROW_RADIUS - 2, Ui.Centre, new Vector2(0, top - _pictureSize.Y / 2), _pictureSize, Look.Panel);
        Picture = SocialDialogKit.Image(frame.GameObject, "Picture", null, Ui.Centre, Vector2.Zero, _pictureSize - new Vector2(120, 80), Color.White);
        Picture.PreserveAspect = true;
        var textTop = top - _pictureSize.Y;
        // Shows the host alone, without scheme, path or query. The link must be absolute, as
        // Uri.Host throws for a relative one.
        SocialDialogKit.Label(box, "Address", link.Host.ToUpperInvariant(), 28, new Vector2(0, textTop - 45), new Vector2(760, 40), SocialLook.InkSoft, TextAlign.Left);
        LinkTitle = SocialDialogKit.Label(box, "Title", title, 46, new Vector2(0, textTop - 100), new Vector2(760, 60), SocialLook.Ink, TextAlign.Left);
        LinkDescription = SocialDialogKit.Label(box, "Description", description, 36, new Vector2(0, textTop - 170), new Vector2(760, 90), SocialLook.InkSoft, TextAlign.Left, wrap: true);
    }

    /// <summary>The link's own picture when it can be had; the game's logo until then, or when it cannot.</summary>
    private void LoadPicture(Uri picture)
    {
        // Set before the download starts, so the logo stays when there is no downloader or no
        // image comes back.
        Picture.Sprite = World.Services.TryGet<IResources>()?.LoadSprite(LOGO);
        if (World.Services.TryGet<IWebDownloader>() is not { } downloader)
            return;
        downloader.DownloadImage(picture.ToString(), (image, _) =>
        {
            // The answer can come after the dialog is gone, hence the check of Alive. A null image
            // leaves the logo in place.
            if (image is not null && Alive)
                Picture.Sprite = new Sprite(picture.ToString(), image.Width, image.Height, image.Encoded);
        });
    }

    private void Post()
    {
        if (_done)
            return;
        // Set before the event, so a handler that leads back to Post or Cancel finds the dialog
        // already finished.
        _done = true;
        // The text goes out as typed, and may be empty, since the message is optional.
        Posted?.Invoke(MessageField.Text);
    }

    private void Cancel()
    {
        if (_done)
            return;
        _done = true;
        Cancelled?.Invoke();
    }
}
