/*
 * Builds one card with two pages and swaps between them by switching their objects on and off.
 * Build lays both pages, then shows the choice page. A click on a profile row goes straight to
 * Choose; the create page goes through CreateProfile, which has the callback given to Build make
 * the profile and then hands it to Choose as well. Update keeps the preview in step with the typed
 * name and holds a long list within its view. The _done flag lets a single outcome out; the dialog
 * does not close itself, but leaves that to its listeners.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's login over the game: "Continue as" one of the local profiles, or create a new one with
/// a typed name and a chosen look for its generated picture. It reports the profile chosen, or a cancel.
/// </summary>
public sealed class LoginDialog : Component
{
    public const string TITLE = "Log in to continue";
    public const string CREATE_TITLE = "Create your profile";
    public const int VISIBLE_ROWS = 4;

    private static readonly Vector2 _cardSize = new(920, 1360);
    private static readonly Vector2 _rowSize = new(820, 130);
    /// <summary>
    /// Distance between the centres of neighbouring rows: 130 of row and 16 of gap.
    /// </summary>
    private const float ROW_PITCH = 146;
    private const float LIST_TOP = 320;

    private SocialDialogKit _kit = null!;
    /// <summary>
    /// Takes the cleaned name and the index of the look, and returns the profile that Chosen then
    /// reports.
    /// </summary>
    private Func<string, int, SocialProfile> _create = null!;
    private GameObject _choosePage = null!;
    private GameObject _createPage = null!;
    private UIImage _preview = null!;
    private UIText _title = null!;
    private readonly List<UIImage> _lookRings = new();
    private readonly List<UIButton> _profileButtons = new();
    private readonly List<UIButton> _lookButtons = new();
    /// <summary>
    /// Set only when the list is longer than the view; while null, KeepListInView has nothing to
    /// do.
    /// </summary>
    private RectTransform? _listContent;
    private string? _previewName;
    /// <summary>
    /// ChooseLook never yields -1, so the first RefreshPreview finds a difference and draws.
    /// </summary>
    private int _previewLook = -1;
    private bool _done;

    public event Action<SocialProfile>? Chosen;
    public event Action? Cancelled;

    public IReadOnlyList<UIButton> LookButtons => _lookButtons;
    public UIButton NewProfileButton { get; private set; } = null!;
    public UIButton CancelButton { get; private set; } = null!;
    public UIButton CreateButton { get; private set; } = null!;
    public UIButton BackButton { get; private set; } = null!;
    public UIInputField NameField { get; private set; } = null!;
    public int ChosenLook { get; private set; }

    internal static LoginDialog Build(World world, SocialDialogKit kit, IReadOnlyList<SocialProfile> profiles, string asking,
        Func<string, int, SocialProfile> create)
    {
        var root = SocialDialogKit.Screen(world, "SocialLogin");
        var dialog = root.AddComponent(new LoginDialog { _kit = kit, _create = create });
        var (card, title) = kit.Card(root, _cardSize, TITLE);
        dialog._title = title;
        dialog.LayChoosePage(card, profiles, asking);
        dialog.LayCreatePage(card);
        // Comes after both pages are laid, because it switches both of them.
        dialog.ShowChoosePage();
        return dialog;
    }

    public void ShowChoosePage()
    {
        _choosePage.SetActive(true);
        _createPage.SetActive(false);
        _title.Text = TITLE;
    }

    public void ShowCreatePage()
    {
        _choosePage.SetActive(false);
        _createPage.SetActive(true);
        _title.Text = CREATE_TITLE;
        RefreshPreview();
    }

    public void ChooseLook(int look)
    {
        // An index past either end becomes the nearest look. At least one look must exist: with
        // none the upper bound would be -1 and Math.Clamp would throw.
        ChosenLook = Math.Clamp(look, 0, AvatarLook.All.Count - 1);
        RefreshPreview();
    }

    public override void Update()
    {
        // The typed name is polled here, so the picture and the create button follow the typing
        // without a change event.
        if (_createPage.ActiveSelf)
            RefreshPreview();
        KeepListInView();
    }

    private void LayChoosePage(GameObject card, IReadOnlyList<SocialProfile> profiles, string asking)
    {
        _choosePage = Ui.Fill(card, "Choose");
        SocialDialogKit.Label(_choosePage, "Asking", asking, SocialLook.BODY, new Vector2(0, 385), new Vector2(820, 100), SocialLook.InkSoft, wrap: true);
        LayProfileList(profiles);
        NewProfileButton = _kit.Button(_choosePage, "NewProfile", "+  Create a new profile", new Vector2(0, -340), new Vector2(820, 110), primary: profiles.Count == 0, ShowCreatePage);
        CancelButton = _kit.Button(_choosePage, "Cancel", "Cancel", new Vector2(0, -470), new Vector2(820, 100), primary: false, Cancel);
        Footnote(_choosePage);
    }

    private void LayProfileList(IReadOnlyList<SocialProfile> profiles)
    {
        // Four rows without the gap after the last: 4 × 146 - 16 = 568. The view thus runs from
        // 320 down to -248, clear of the button below, whose top edge is at -285.
        var viewHeight = VISIBLE_ROWS * ROW_PITCH - (ROW_PITCH - _rowSize.Y);
        var view = Ui.Rect(_choosePage, "Profiles", Ui.Centre, new Vector2(0, LIST_TOP - viewHeight / 2), new Vector2(_rowSize.X, viewHeight));
        if (profiles.Count == 0)
        {
            SocialDialogKit.Label(view, "Empty", "No profiles on this network yet.\nCreate one to continue.", SocialLook.BODY, Vector2.Zero,
                new Vector2(_rowSize.X, 200), SocialLook.InkSoft, wrap: true);
            return;
        }
        var contentHeight = profiles.Count * ROW_PITCH;
        var content = Ui.Rect(view, "Rows", Ui.Top, new Vector2(0, -contentHeight / 2), new Vector2(_rowSize.X, contentHeight));
        if (profiles.Count > VISIBLE_ROWS)
        {
            _listContent = content.GetComponent<RectTransform>();
            view.AddComponent(new ScrollRect { Content = _listContent, Horizontal = false, Vertical = true });
        }
        // Newest first: the profile made last is the one most likely wanted again.
        for (var i = 0; i < profiles.Count; i++)
        {
            // Six profiles make a content 876 high: row 0 shows profiles[5] at y 373, with its top
            // edge on the content's top, and row 5 shows profiles[0] at -357.
            var profile = profiles[profiles.Count - 1 - i];
            var row = _kit.ProfileRow(content, "Profile_" + profile.Id, profile, "Continue as " + FirstName(profile.Name),
                new Vector2(0, contentHeight / 2 - _rowSize.Y / 2 - i * ROW_PITCH), _rowSize, () => Choose(profile));
            SocialDialogKit.Label(row, "Chevron", "›", 70, new Vector2(_rowSize.X / 2 - 50, 4), new Vector2(60, 100), SocialLook.InkSoft);
            _profileButtons.Add(row.GetComponent<UIButton>()!);
        }
    }

    private void LayCreatePage(GameObject card)
    {
        _createPage = Ui.Fill(card, "Create");
        _preview = SocialDialogKit.Image(_createPage, "Preview", null, Ui.Centre, new Vector2(0, 255), new Vector2(240), Color.White);
        NameField = _kit.Field(_createPage, "Name", "Your name", new Vector2(0, 45), new Vector2(820, 120), SocialProfile.MAX_NAME_LENGTH);
        SocialDialogKit.Label(_createPage, "LookLabel", "Pick a look for your picture", SocialLook.SMALL, new Vector2(0, -72), new Vector2(820, 50), SocialLook.InkSoft);
        for (var i = 0; i < AvatarLook.All.Count; i++)
        {
            // The click handler captures this copy; capturing i itself would give every swatch the
            // loop's final value.
            var look = i;
            // Centres the swatches around 0: five looks would stand at -270, -135, 0, 135 and 270.
            // Dividing by 2f keeps the half step that an even count needs.
            var x = (i - (AvatarLook.All.Count - 1) / 2f) * 135f;
            var ring = SocialDialogKit.Image(_createPage, "Chosen_" + i, _kit.Sprites.Ring, Ui.Centre, new Vector2(x, -165), new Vector2(128), SocialLook.Chosen);
            _lookRings.Add(ring);
            var swatch = SocialDialogKit.Image(_createPage, "Look_" + AvatarLook.All[i].Name, _kit.Sprites.Disc, Ui.Centre, new Vector2(x, -165), new Vector2(100),
                Color.Lerp(AvatarLook.All[i].Light, AvatarLook.All[i].Deep, 0.45f));
            var button = swatch.GameObject.AddComponent(new UIButton());
            button.AddListener(() => ChooseLook(look));
            _lookButtons.Add(button);
        }
        CreateButton = _kit.Button(_createPage, "CreateProfile", "Create and continue", new Vector2(0, -340), new Vector2(820, 110), primary: true, CreateProfile);
        BackButton = _kit.Button(_createPage, "Back", "Back", new Vector2(0, -470), new Vector2(820, 100), primary: false, ShowChoosePage);
        Footnote(_createPage);
    }

    private static void Footnote(GameObject page) =>
        SocialDialogKit.Label(page, "Footnote", "Quorrin will receive your name and profile picture.", 30, new Vector2(0, -590),
            new Vector2(820, 60), SocialLook.InkSoft);

    private void RefreshPreview()
    {
        var name = NameField.Text;
        // Set ahead of the early return below, so the button's state is renewed on each call, even
        // when the picture is not.
        CreateButton.Interactable = SocialProfile.CleanName(name) is not null;
        // Update calls this every frame while the create page shows; a new picture is made only
        // when the name or the look differs from the last one drawn.
        if (name == _previewName && ChosenLook == _previewLook)
            return;
        _previewName = name;
        _previewLook = ChosenLook;
        _preview.Sprite = SocialSprites.Preview(SocialProfile.CleanName(name) ?? "", AvatarLook.Of(ChosenLook));
        // The rings are all laid visible, so this pass also hides the unchosen ones the first
        // time.
        for (var i = 0; i < _lookRings.Count; i++)
            _lookRings[i].GameObject.SetActive(i == ChosenLook);
    }

    private void CreateProfile()
    {
        // Checked before _create runs, so that no profile is made once the dialog has reported, or
        // from a name that CleanName rejects. _done is left for Choose to set: if _create throws,
        // the player can still try again or cancel.
        if (_done || SocialProfile.CleanName(NameField.Text) is not { } name)
            return;
        Choose(_create(name, ChosenLook));
    }

    private void Choose(SocialProfile profile)
    {
        if (_done)
            return;
        // Set before the event is raised, so a handler that leads back here cannot cause a second
        // report.
        _done = true;
        Chosen?.Invoke(profile);
    }

    private void Cancel()
    {
        if (_done)
            return;
        _done = true;
        Cancelled?.Invoke();
    }

    // A list longer than the view stops at its first and last row instead of gliding away.
    private void KeepListInView()
    {
        if (_listContent is not { } content)
            return;
        var height = content.Size.Y;
        var viewHeight = VISIBLE_ROWS * ROW_PITCH - (ROW_PITCH - _rowSize.Y);
        // With six rows the height is 876 and y stays between -438, where the first row meets the
        // view's top, and -130, where the content's end meets its bottom. The lower bound cannot
        // pass the upper one, because the content is set only for lists longer than the view.
        var y = Math.Clamp(content.AnchoredPosition.Y, -height / 2, height / 2 - viewHeight);
        content.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// "Ada Lovelace" gives "Ada"; a name without a space comes back whole.
    /// </summary>
    private static string FirstName(string name) => name.Split(' ')[0];
}
