/*
 * Covers the sign-up and password recovery forms of Orvelle, from the typed fields to the message
 * shown. Tests fill the form in, call the method that checks it, and settle where a server's
 * answer is needed. The form's own rules are tested without a server, since their message is there
 * as soon as the check returns. Where accounts, stored logins or mails matter, a real server runs,
 * and the recorded calls show what was sent.
 */
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Tests.Online;

/// <summary>The sign-up form's rules and answers, and the recovery form, with the real server where an answer matters.</summary>
public sealed class OrvelleSignUpTests
{
    /// <summary>
    /// Passes the address rule, so a row using it can only fail on one of the other fields.
    /// </summary>
    private const string GOOD = "mara.quill@example.com";

    /// <summary>
    /// The last value is an index into errorMsgs: 0 for an empty required field, 1 for the address,
    /// 2 for the length, 3 for a differing repetition and 4 for a form that is accepted. The rules
    /// are tried in that order, so rows breaking two of them expect the lower number.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, int> Forms => new()
    {
        // e-mail, first name, surname, telephone, password, repeated → message
        { GOOD, "Mara", "Quill", "", "secret1", "secret1", 4 },               // an empty telephone passes
        { GOOD, "Mara", "Quill", "0123", "secre", "secre", 2 },               // 5 characters
        { GOOD, "Mara", "Quill", "0123", "secret", "secret", 4 },             // 6 characters
        { GOOD, "Mara", "Quill", "0123", "secret", "secreT", 3 },             // compared character for character
        { GOOD, "Mara", "Quill", "0123", "secret", "", 3 },                   // the repetition is not tested for emptiness
        { "Mara.quill@example.com", "Mara", "Quill", "", "secret", "secret", 1 }, // capital first letter
        { "mara.quill@Example.com", "Mara", "Quill", "", "secret", "secret", 1 }, // capital at a domain label's start
        { "not-an-address", "Mara", "Quill", "", "abc", "xyz", 1 },           // the address rule comes before the length
        { "", "Mara", "Quill", "", "secret", "secret", 0 },
        { "not-an-address", "", "Quill", "", "secret", "secret", 0 },        // emptiness comes first
        { GOOD, "Mara", "", "", "secret", "secret", 0 },
        { GOOD, "Mara", "Quill", "", "", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task The_first_rule_that_applies_picks_the_message(string email, string first, string surname, string telephone,
        string password, string repeated, int message)
    {
        await using var rig = await SocialRig.StartAsync(server: false);
        rig.LoadOrvelle();
        var form = rig.Forms!.SignUpPanel;
        // The order must match the form's Fields, which are filled by index; swapping two entries
        // would test another rule than the row names.
        string[] typed = [email, first, surname, telephone, password, repeated];
        for (var i = 0; i < typed.Length; i++)
            form.Fields[i].Text = typed[i];

        rig.Orvelle.ValidateNewAccountCreation();

        Assert.True(form.Message.GameObject.ActiveSelf);
        Assert.Equal(rig.Orvelle.errorMsgs[message], form.Message.Text);
        // Only an accepted form sends a registration. The call is recorded on sending, so it can
        // be counted without waiting for an answer.
        Assert.Equal(message == 4 ? 1 : 0, rig.Backend.Count("RegisterPlayFabUser"));
    }

    [Fact]
    public async Task A_taken_address_is_refused_with_its_own_message()
    {
        await using var rig = await SocialRig.StartAsync(server: true);
        var taken = await rig.RegisterAsync();
        rig.LoadOrvelle();
        // Lets the login sent at the start finish first, so its answer cannot mix with that of the
        // sign-up.
        rig.Settle();
        var form = rig.Forms!.SignUpPanel;
        string[] typed = [taken, "Mara", "Quill", "", "secret1", "secret1"];
        for (var i = 0; i < typed.Length; i++)
            form.Fields[i].Text = typed[i];

        rig.Orvelle.ValidateNewAccountCreation();
        // Has to be read before settling: this text stands only until the server's answer replaces
        // it.
        Assert.Equal("Proceeding Now !", form.Message.Text);
        rig.Settle();

        // The filter leaves out errors of other operations, such as the login at the start.
        Assert.Equal((int)BackendErrorCode.EmailAddressNotAvailable, Assert.Single(rig.Backend.Errors, e => e.Operation == "RegisterPlayFabUser").Error.ErrorCode);
        Assert.Equal("Email address isn't available!", form.Message.Text);
    }

    [Fact]
    public async Task A_sign_up_keeps_the_login_under_the_configured_names_and_logs_in()
    {
        await using var rig = await SocialRig.StartAsync(server: true);
        rig.LoadOrvelle();
        rig.Settle();
        // A random name makes the address new to the server, so the registration is not refused as
        // taken.
        var email = Guid.NewGuid().ToString("N")[..10] + "@quorrin-social.com";
        var form = rig.Forms!.SignUpPanel;
        string[] typed = [email, "Mara", "Quill", "", "secret1", "secret1"];
        for (var i = 0; i < typed.Length; i++)
            form.Fields[i].Text = typed[i];

        rig.Orvelle.ValidateNewAccountCreation();
        // One settle covers the whole chain, because each answer sends the next call before the
        // count of open calls is looked at again.
        rig.Settle();

        Assert.Equal(email, rig.Prefs.GetString(SocialRig.ORVELLE_EMAIL_KEY));
        Assert.Equal("secret1", rig.Credentials.Get(SocialRig.ORVELLE_PASSWORD_KEY));
        // The e-mail belongs in the preferences, the password only in the credential store; this
        // catches a password written to both.
        Assert.False(rig.Prefs.HasKey(SocialRig.ORVELLE_PASSWORD_KEY), "the password went into the plain store");
        var data = Assert.Single(rig.Backend.Requests<UpdateUserDataRequest>());
        // The empty telephone is sent as an empty text and not left out.
        Assert.Equal(new Dictionary<string, string?> { ["TheName"] = "Mara", ["TheSirName"] = "Quill", ["TheTelephone"] = "" }, data.Data);
        // The start's login with the still empty login form comes first.
        Assert.Equal(["LoginWithEmailAddress", "RegisterPlayFabUser", "UpdateUserTitleDisplayName", "UpdateUserData", "LoginWithEmailAddress"],
            rig.Backend.Calls.Select(c => c.Operation));
        Assert.True(rig.Forms.Logout.Interactable);
        Assert.False(form.Root.ActiveSelf);

        // Logging out must undo what the sign-up stored: the e-mail, the login mode and the
        // password. Anything left behind would still be there for a later start.
        rig.Orvelle.Logout_FB_PlayFab();
        Assert.False(rig.Prefs.HasKey(SocialRig.ORVELLE_EMAIL_KEY));
        Assert.False(rig.Prefs.HasKey(Orvelle.LOGIN_MODE));
        Assert.Null(rig.Credentials.Get(SocialRig.ORVELLE_PASSWORD_KEY));
        Assert.False(rig.Forms.Logout.Interactable);
    }

    /// <summary>
    /// The form gives the same answer in both cases, so it does not tell whether an address has an
    /// account. The difference can be seen only in the server's outbox.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Recovery_says_the_mail_is_sent_whether_or_not_the_address_has_an_account_and_only_an_account_gets_one(bool hasAccount)
    {
        await using var rig = await SocialRig.StartAsync(server: true);
        var email = hasAccount ? await rig.RegisterAsync() : "nobody-here@example.com";
        rig.LoadOrvelle();
        rig.Settle();

        rig.Orvelle.ShowResetPassword();
        rig.Forms!.ResetPanel.Email.Text = email;
        rig.Orvelle.ResetPassword();
        rig.Settle();

        var label = rig.Forms.ResetPanel.Message;
        Assert.Equal("Email sent for account recovery!", label.Text);
        Assert.Equal(Look.Play, label.Color);
        // Opened read-only beside the running server, so the check cannot change the data it looks
        // at.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={rig.DatabasePath};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM outbox WHERE recipient = $r";
        query.Parameters.AddWithValue("$r", email);
        // SQLite returns a count as a 64-bit integer, hence the cast to long; a cast straight to
        // int would throw.
        Assert.Equal(hasAccount ? 1L : 0L, (long)query.ExecuteScalar()!);
    }

    /// <summary>
    /// The last number tells who refused: 0 when the form stopped the address itself, 1 when the
    /// request went out and the server turned it down.
    /// </summary>
    [Theory]
    [InlineData("", "Email isn't in correct Format", 0)]
    [InlineData("Nobody@example.com", "Email isn't in correct Format", 0)]
    // The form's pattern takes a quoted name the server refuses as an address: any refusal reads the same.
    [InlineData("\"two words\"@example.com", "The provided email doesn't exist!", 1)]
    public async Task A_refused_recovery_says_why_in_the_refusal_colour(string typed, string message, int sent)
    {
        await using var rig = await SocialRig.StartAsync(server: true);
        rig.LoadOrvelle();
        rig.Settle();

        rig.Orvelle.ShowResetPassword();
        rig.Forms!.ResetPanel.Email.Text = typed;
        rig.Orvelle.ResetPassword();
        rig.Settle();

        Assert.Equal(message, rig.Forms.ResetPanel.Message.Text);
        // The message label also shows successes, in another colour, so the text alone would not
        // prove that it reads as a refusal.
        Assert.Equal(Look.Danger, rig.Forms.ResetPanel.Message.Color);
        Assert.Equal(sent, rig.Backend.Count("SendAccountRecoveryEmail"));
    }
}
