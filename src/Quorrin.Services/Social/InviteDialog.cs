/*
 * Builds the card on which the player ticks other profiles, keeps the set of ticked ids and raises
 * an event with the outcome. Build makes the card, the rows and the two buttons, and then a click
 * on a row goes to Toggle, which changes the set and lets Refresh bring the ticks and the Send
 * button in line with it. Send and Cancel share the _done flag, so only the first of them to act
 * is reported. The dialog does not remove itself from the screen; that is left to the subscriber
 * of its events.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Social;

/// <summary>
/// "Invite friends": the invitation's title and message, and the other local profiles to tick. Sending
/// needs at least one friend ticked; it reports the ids ticked, or a cancel.
/// </summary>
public sealed class InviteDialog : Component
{
    public const string TITLE = "Invite friends";
    public const int VISIBLE_ROWS = 4;

    private static readonly Vector2 _cardSize = new(920, 1400);
    private static readonly Vector2 _rowSize = new(820, 130);
    /// <summary>
    /// From the top of one row to the top of the next: 130 of row and 16 of gap.
    /// </summary>
    private const float ROW_PITCH = 146;
    private const float LIST_TOP = 185;

    private readonly List<(SocialProfile Profile, UIButton Button, UIImage Tick)> _friends = new();
    private readonly HashSet<string> _ticked = new(StringComparer.Ordinal);
    private UIText _sendLabel = null!;
    private RectTransform? _listContent;
    private bool _done;

    public event Action<IReadOnlyList<string>>? Sent;
    public event Action? Cancelled;

    public UIButton SendButton { get; private set; } = null!;
    public UIButton CancelButton { get; private set; } = null!;
    public IReadOnlyList<UIButton> FriendButtons => _friends.Select(f => f.Button).ToList();

    internal static InviteDialog Build(World world, SocialDialogKit kit, IReadOnlyList<SocialProfile> friends, string title, string message)
    {
        var root = SocialDialogKit.Screen(world, "SocialInvite");
        var dialog = root.AddComponent(new InviteDialog());
        var (card, _) = kit.Card(root, _cardSize, TITLE);
        var note = kit.Shape(card, "Invitation", SocialDialogKit.ROW_RADIUS, Ui.Centre, new Vector2(0, 345), new Vector2(820, 150), SocialLook.Row).GameObject;
        SocialDialogKit.Label(note, "Title", title, 44, new Vector2(0, 30), new Vector2(760, 56), SocialLook.Ink, TextAlign.Left);
        SocialDialogKit.Label(note, "Message", message, 36, new Vector2(0, -30), new Vector2(760, 50), SocialLook.InkSoft, TextAlign.Left);
        SocialDialogKit.Label(card, "Choose", "Choose who gets the invitation", SocialLook.SMALL, new Vector2(0, 230), new Vector2(820, 50), SocialLook.InkSoft);
        dialog.LayFriends(kit, card, friends);
        dialog.CancelButton = kit.Button(card, "Cancel", "Cancel", new Vector2(-212, -560), new Vector2(396, 110), primary: false, dialog.Cancel);
        dialog.SendButton = kit.Button(card, "Send", "Send", new Vector2(212, -560), new Vector2(396, 110), primary: true, dialog.Send);
        dialog._sendLabel = dialog.SendButton.GameObject.GetComponentInChildren<UIText>()!;
        // Refresh writes to SendButton and _sendLabel, so it must not run before both are set.
        // With nothing ticked yet, this first run turns Send off.
        dialog.Refresh();
        return dialog;
    }

    public void Toggle(string profileId)
    {
        // Remove returns false for an id that was not in the set, and that is the case in which it
        // has to be added.
        if (!_ticked.Remove(profileId))
            _ticked.Add(profileId);
        Refresh();
    }

    public override void Update()
    {
        // Only a list of more than four friends sets _listContent. A shorter one would turn the
        // limits below round: three rows are 438 high, giving -219 as the least and -349 as the
        // most, and Math.Clamp throws on that.
        if (_listContent is not { } content)
            return;
        var height = content.Size.Y;
        var viewHeight = VISIBLE_ROWS * ROW_PITCH - (ROW_PITCH - _rowSize.Y);
        // With six friends the content is 876 high in a view of 568, so Y runs from -438, where
        // LayFriends puts it, to -130, where the end of the content meets the bottom of the view.
        content.AnchoredPosition = new Vector2(0, Math.Clamp(content.AnchoredPosition.Y, -height / 2, height / 2 - viewHeight));
    }

    private void LayFriends(SocialDialogKit kit, GameObject card, IReadOnlyList<SocialProfile> friends)
    {
        // Four rows without the gap after the last: 4 * 146 - 16 = 568. Update works out the same
        // height for its scroll limit, so the two must change together.
        var viewHeight = VISIBLE_ROWS * ROW_PITCH - (ROW_PITCH - _rowSize.Y);
        var view = Ui.Rect(card, "Friends", Ui.Centre, new Vector2(0, LIST_TOP - viewHeight / 2), new Vector2(_rowSize.X, viewHeight));
        if (friends.Count == 0)
        {
            SocialDialogKit.Label(view, "Empty", "No one else is on this network yet.\nCreate another profile to invite it.", SocialLook.BODY,
                Vector2.Zero, new Vector2(_rowSize.X, 200), SocialLook.InkSoft, wrap: true);
            return;
        }
        var contentHeight = friends.Count * ROW_PITCH;
        var content = Ui.Rect(view, "Rows", Ui.Top, new Vector2(0, -contentHeight / 2), new Vector2(_rowSize.X, contentHeight));
        if (friends.Count > VISIBLE_ROWS)
        {
            _listContent = content.GetComponent<RectTransform>();
            view.AddComponent(new ScrollRect { Content = _listContent, Horizontal = false, Vertical = true });
        }
        for (var i = 0; i < friends.Count; i++)
        {
            // A copy for each turn of the loop, because the click handler below captures it.
            // Capturing i instead would leave every row with the value i has after the loop.
            var friend = friends[i];
            var row = kit.ProfileRow(content, "Friend_" + friend.Id, friend, "On " + SocialLook.NETWORK_NAME,
                new Vector2(0, contentHeight / 2 - _rowSize.Y / 2 - i * ROW_PITCH), _rowSize, () => Toggle(friend.Id));
            var box = SocialDialogKit.Image(row, "Box", kit.Sprites.Ring, Ui.Centre, new Vector2(_rowSize.X / 2 - 60, 0), new Vector2(64), SocialLook.Line);
            var tick = SocialDialogKit.Image(box.GameObject, "Tick", kit.Sprites.Disc, Ui.Centre, Vector2.Zero, new Vector2(40), SocialLook.Brand);
            _friends.Add((friend, row.GetComponent<UIButton>()!, tick));
        }
    }

    private void Refresh()
    {
        foreach (var (profile, _, tick) in _friends)
            tick.GameObject.SetActive(_ticked.Contains(profile.Id));
        SendButton.Interactable = _ticked.Count > 0;
        _sendLabel.Text = _ticked.Count > 0 ? $"Send ({_ticked.Count})" : "Send";
    }

    private void Send()
    {
        if (_done || _ticked.Count == 0)
            return;
        // Set before the event is raised, so a handler that leads back into Send or Cancel reports
        // nothing more.
        _done = true;
        // In the order of the list, which is the order the player sees.
        Sent?.Invoke(_friends.Where(f => _ticked.Contains(f.Profile.Id)).Select(f => f.Profile.Id).ToList());
    }

    private void Cancel()
    {
        if (_done)
            return;
        _done = true;
        Cancelled?.Invoke();
    }
}
