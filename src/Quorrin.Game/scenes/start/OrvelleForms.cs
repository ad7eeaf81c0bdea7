/*
 * Builds the e-mail account interface and connects it to a single Orvelle component. Build creates
 * that component first, because the buttons bind to its methods, then the account bar, the three
 * forms and the leaderboard, and finally assigns the created controls to the manager's fields.
 * Login, SignUp and Reset each get a dimmed card from Form, fill it through Field and Message,
 * chain the Enter key with EnterGoesOn and leave the form hidden. Buttons that switch between
 * login and sign-up are wired in Build, since each needs both forms to exist.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The typed-in account of the menu, for an installation that holds <see cref="Orvelle"/>: an account bar on
/// the menu's front (log in, log out, connect, share, invite), the login, sign-up and recovery forms on a
/// canvas of their own, and a leaderboard of ten rows, all wired to one <see cref="Orvelle"/>.
/// </summary>
internal static class OrvelleForms
{
    /// <summary>
    /// Higher than LeaderboardPanel.SORT_ORDER, which is 50, so the forms lie above the
    /// leaderboard's canvas.
    /// </summary>
    public const int SORT_ORDER = 55;
    /// <summary>
    /// One limit for every field of these forms, passwords included; AccountUi's limit of 10
    /// applies to its display name field instead.
    /// </summary>
    public const int FIELD_LIMIT = 100;

    private static readonly Vector2 _fieldSize = new(820, 104);
    private static readonly Vector2 _wideButton = new(820, 120);

    public sealed record Parts(Orvelle Manager, UIButton Login, UIButton Logout, UIButton Connect, UIButton Share, UIButton Invite,
        LoginForm LoginPanel, SignUpForm SignUpPanel, ResetForm ResetPanel, LeaderboardPanel.Parts Leaderboard);

    public sealed record LoginForm(GameObject Root, UIInputField Email, UIInputField Password, UIButton Submit, UIButton Forgot,
        UIButton ToSignUp, UIButton Close, UIText Message);

    /// <summary>
    /// Fields keeps the order of the placeholders in SignUp, from the e-mail address at 0 to the
    /// repeated password at 5, and the manager receives them in that same order.
    /// </summary>
    public sealed record SignUpForm(GameObject Root, IReadOnlyList<UIInputField> Fields, UIButton Submit, UIButton ToLogin, UIButton Close, UIText Message);

    /// <summary>
    /// Has no close button, unlike the other two forms: Reset hides the one that Form makes and
    /// offers Back in its place.
    /// </summary>
    public sealed record ResetForm(GameObject Root, UIInputField Email, UIButton Send, UIButton Back, UIText Message);

    public static Parts Build(GameObject menuFront, UIButton leaderboardButton)
    {
        var world = menuFront.World;
        var manager = world.CreateObject("Orvelle").AddComponent(new Orvelle());

        var bar = Ui.Rect(menuFront, "Account", Ui.Centre, new Vector2(0, -385), new Vector2(1000, 230));
        var login = Ui.Button(bar, "Login", Look.BUTTON_BLUE_SPRITE, Ui.Centre, new Vector2(-250, 55), new Vector2(480, 105), manager.ShowLogin, "LOG IN / SIGN UP", 42);
        var logout = Ui.Button(bar, "Logout", Look.BUTTON_RED_SPRITE, Ui.Centre, new Vector2(250, 55), new Vector2(480, 105), manager.Logout_FB_PlayFab, "LOG OUT", 42);
        var connect = Ui.Button(bar, "Connect", Look.BUTTON_ORANGE_SPRITE, Ui.Centre, new Vector2(-330, -65), new Vector2(320, 95), manager.InitNLogin, "CONNECT", 38);
        var share = Ui.Button(bar, "Share", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(0, -65), new Vector2(320, 95), manager.ShareOnFacebook, "SHARE", 38);
        var invite = Ui.Button(bar, "Invite", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(330, -65), new Vector2(320, 95), manager.InviteFriends, "INVITE", 38);

        var canvas = Ui.Canvas(world, "OrvelleForms", SORT_ORDER);
        var signUp = SignUp(canvas, manager);
        var loginForm = Login(canvas, manager);
        var reset = Reset(canvas, manager);
        // The forms take turns on the screen: going from one to the other puts the first away.
        loginForm.ToSignUp.AddListener(() => { loginForm.Root.SetActive(false); manager.ShowSignUp(); });
        // This button and ToSignUp are built without a click handler, so these listeners are all
        // they do. Hiding the current form before showing the other keeps the two from being open
        // together.
        signUp.ToLogin.AddListener(() => { signUp.Root.SetActive(false); manager.ShowLogin(); });

        leaderboardButton.AddListener(manager.ShowLeaderboard);
        var leaderboard = LeaderboardPanel.Build(world, manager);
        // Ten entries are asked for; the rows past them stay inactive, so the component never collects them.
        for (var i = Orvelle.LEADERBOARD_ENTRIES; i < leaderboard.Rows.Count; i++)
            leaderboard.Rows[i].GameObject.SetActive(false);

        manager.accountText = AccountUi.AccountLine(menuFront);
        manager.loginEmail = loginForm.Email;
        manager.loginPassword = loginForm.Password;
        // The manager gets an array of its own, but the fields in it are the same objects as in
        // Parts, so text typed on screen is what it reads.
        manager.signUpFields = signUp.Fields.ToArray();
        manager.resetPasswordEmail = reset.Email;
        manager.loginPanel = loginForm.Root;
        manager.signUpPanel = signUp.Root;
        manager.resetPasswordPanel = reset.Root;
        // The positions matter: 0 is the login message, 1 the sign-up message and 2 the recovery
        // message. A new form's message belongs at the end, so that these keep their places.
        manager.invalidInfoText = [loginForm.Message, signUp.Message, reset.Message];
        manager.valTextClr = [Look.Danger, Look.Play];
        // The leaderboard opens logged out too: it then says it cannot reach the board.
        manager.loginItems = [logout];
        // Login and connect are grouped against log-out in loginItems, while share and invite have
        // a list of their own, loginItemsFB, so the manager can switch them separately from
        // log-out.
        manager.logoutItems = [login, connect];
        manager.loginItemsFB = [share, invite];
        manager.leaderboardPanel = leaderboard.Panel;
        manager.loadingLeaderboard = leaderboard.Loader;
        manager.leaderboardUnreachable = leaderboard.Unreachable;
        manager.leaderboardAge = leaderboard.Age;
        manager.defaultAvatar = Ui.LoadSprite(world, AccountUi.DEFAULT_AVATAR);
        return new Parts(manager, login, logout, connect, share, invite, loginForm, signUp, reset, leaderboard);
    }

    private static LoginForm Login(GameObject canvas, Orvelle manager)
    {
        var (root, card, close) = Form(canvas, "LoginPanel", new Vector2(920, 1080), "LOG IN");
        var email = Field(card, "LoginEmail", "E-mail address", 230);
        var password = Field(card, "LoginPassword", "Password", 90, masked: true);
        var message = Message(card, "LoginMessage", -20);
        // A lambda rather than the bare method, because LoginWithEmail takes an argument and a
        // click supplies none.
        var submit = Ui.Button(card, "Submit", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(0, -150), _wideButton, () => manager.LoginWithEmail(false), "LOG IN", 52);
        var forgot = Ui.Button(card, "Forgot", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(0, -290), new Vector2(820, 100), manager.ShowResetPassword, "FORGOT PASSWORD?", 38, Look.Field);
        var toSignUp = Ui.Button(card, "ToSignUp", Look.BUTTON_BLUE_SPRITE, Ui.Centre, new Vector2(0, -410), new Vector2(820, 100), null, "CREATE AN ACCOUNT", 38);
        // Enter in the e-mail field moves to the password, and Enter there presses the submit
        // button.
        EnterGoesOn([email, password], submit);
        // Hidden only after everything is in place; the manager or the sign-up form's button
        // brings it out.
        root.SetActive(false);
        return new LoginForm(root, email, password, submit, forgot, toSignUp, close, message);
    }

    private static SignUpForm SignUp(GameObject canvas, Orvelle manager)
    {
        var (root, card, close) = Form(canvas, "SignUpPanel", new Vector2(920, 1500), "SIGN UP");
        // The order is a contract: it decides each field's place on the card, its index in
        // signUpFields and whether it is masked. Inserting a placeholder shifts the later indexes,
        // so the masking test below and the manager's reading of the array must change with it.
        string[] placeholders = ["E-mail address", "First name", "Surname", "Telephone (optional)", "Password (6 or more characters)", "Repeat the password"];
        var fields = new UIInputField[placeholders.Length];
        // Fields go down from 470 in steps of 122, so the six stand at 470, 348, 226, 104, -18 and
        // -140; at 104 high they leave 18 between them. Indexes 4 and 5, the two passwords, are
        // masked.
        for (var i = 0; i < placeholders.Length; i++)
            fields[i] = Field(card, "SignUpField_" + i, placeholders[i], 470 - i * 122, masked: i >= 4);
        var message = Message(card, "SignUpMessage", -300);
        var submit = Ui.Button(card, "Submit", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(0, -430), _wideButton, manager.ValidateNewAccountCreation, "CREATE ACCOUNT", 52);
        var toLogin = Ui.Button(card, "ToLogin", Look.BUTTON_BLUE_SPRITE, Ui.Centre, new Vector2(0, -570), new Vector2(820, 100), null, "I HAVE AN ACCOUNT", 38);
        EnterGoesOn(fields, submit);
        root.SetActive(false);
        return new SignUpForm(root, fields, submit, toLogin, close, message);
    }

    private static ResetForm Reset(GameObject canvas, Orvelle manager)
    {
        var (root, card, close) = Form(canvas, "ResetPasswordPanel", new Vector2(900, 820), "RESET PASSWORD");
        // Form gives each card a close button; here Back already hides the form, so the second
        // control for the same thing is switched off.
        close.GameObject.SetActive(false);
        Ui.Text(card, "Hint", "Enter your account's e-mail address and we'll mail you a link to set a new password.", 38, Ui.Centre,
            new Vector2(0, 150), new Vector2(800, 130), Look.TextDim).Wrap = true;
        var email = Field(card, "ResetEmail", "E-mail address", 20);
        var message = Message(card, "ResetMessage", -90);
        var back = Ui.Button(card, "Back", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(-210, -250), new Vector2(400, 110), () => root.SetActive(false), "BACK", 44, Look.Field);
        var send = Ui.Button(card, "Send", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(210, -250), new Vector2(400, 110), manager.ResetPassword, "SEND", 44);
        // With a single field there is no next one to go to, so Enter sends the form at once.
        EnterGoesOn([email], send);
        root.SetActive(false);
        return new ResetForm(root, email, send, back, message);
    }

    /// <summary>A full-screen form: a dim layer that takes every press, the card with its title and a close button.</summary>
    private static (GameObject Root, GameObject Card, UIButton Close) Form(GameObject canvas, string name, Vector2 size, string title)
    {
        var root = Ui.Fill(canvas, name);
        // Made before the card, so it lies beneath it and the card's own controls still receive
        // their presses.
        Ui.Cover(root, "Dim", null, Look.Dim);
        // The panel picture in its own colours: opaque, so the menu does not show through the form.
        var frame = Ui.Image(root, "Card", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, size, Color.White);
        frame.SliceBorder = Look.PANEL_SLICE;
        var card = frame.GameObject;
        // The title is 260 narrower than the card, which keeps 130 free on either side for the
        // close button in the corner; a card 920 wide gives a title of 660.
        Ui.Text(card, "Title", title, 72, Ui.Top, new Vector2(0, -100), new Vector2(size.X - 260, 100), Look.Gold);
        // Closing only deactivates the form; its objects remain, and nothing here clears the text
        // already typed.
        var close = Ui.IconButton(card, "Close", Look.Icon("close"), Ui.TopRight, new Vector2(-90, -100), 110, () => root.SetActive(false), Look.Danger);
        return (root, card, close);
    }

    /// <summary>Enter in a field goes on to the next one, and in the last one sends the form as its button does.</summary>
    private static void EnterGoesOn(IReadOnlyList<UIInputField> fields, UIButton send)
    {
        // Stops one short of the end, because the last field has no successor. The six sign-up
        // fields get five links, 0 to 1 up to 4 to 5, and field 5 is joined to the button below.
        for (var i = 0; i < fields.Count - 1; i++)
        {
            // Declared inside the loop so that each handler captures its own field; a handler
            // using fields[i + 1] would look it up after the loop has ended, when i has moved on.
            var next = fields[i + 1];
            fields[i].Submitted += () => next.World.UI.Select(next);
        }
        // Needs at least one field, since an empty list has no last element. Going through the
        // button's Click keeps Enter and a press on the same handler.
        fields[^1].Submitted += send.Click;
    }

    private static UIInputField Field(GameObject card, string name, string placeholder, float y, bool masked = false)
        => Ui.InputField(card, name, Ui.Centre, new Vector2(0, y), _fieldSize, placeholder, FIELD_LIMIT, masked);

    /// <summary>A message label, hidden until the component shows it; it wraps to two lines.</summary>
    private static UIText Message(GameObject card, string name, float y)
    {
        // Starts in the danger colour, which is also the first of the two colours given to the
        // manager in valTextClr. The height of 96 has room for two lines at size 36.
        var label = Ui.Text(card, name, "", 36, Ui.Centre, new Vector2(0, y), new Vector2(820, 96), Look.Danger);
        label.Wrap = true;
        label.GameObject.SetActive(false);
        return label;
    }
}
