/*
 * Follows an installation's account through registration, login, logout, lost state and renaming.
 * Each test launches an AccountRig, lets it settle and then reads the requests sent, the errors
 * returned, the log and the stored keys. Handing the same FlushedPrefs and MemoryCredentialStore
 * to a second Launch plays the next start of the same installation. The tests share the fixture's
 * server, where accounts and display names outlive a single rig, so seeds and the order of
 * launches matter.
 */
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Services.Credentials;

namespace Quorrin.Game.Tests.Online;

/// <summary>An installation's account from its first start on, against the real server on loopback.</summary>
public sealed class AccountLifecycleTests(LoopbackBackendFixture fixture) : IClassFixture<LoopbackBackendFixture>
{
    /// <summary>
    /// These operation names are how the tests count, hold and fail requests in the rig's backend,
    /// so they must match the names it records.
    /// </summary>
    private const string LOGIN = "LoginWithEmailAddress";
    private const string REGISTER = "RegisterPlayFabUser";
    /// <summary>
    /// Success of this step, not of the login, writes the "Registered" flag; tests hold or fail it
    /// to tell the two apart.
    /// </summary>
    private const string PLAYER_DATA = "UpdateUserData";

    private LoopbackBackend Server => fixture.Server;

    [Fact]
    public void A_first_start_registers_once_and_logs_in_with_the_stored_account_after_a_failed_empty_login()
    {
        // A seed no other installation of this server draws from, so the generated display name is still free.
        using var rig = AccountRig.Launch(Server, seed: 2701);
        rig.Settle();

        // The start sends an empty login, is refused, registers and logs in again; the counts here
        // allow each of these steps only once.
        Assert.Equal(1, rig.Backend.Count(REGISTER));
        var logins = rig.Backend.Requests<LoginWithEmailAddressRequest>();
        Assert.Equal(2, logins.Count);
        Assert.Equal(("", ""), (logins[0].Email, logins[0].Password));
        // The refused empty login must be the only error, so a generated display name that was
        // already taken would fail the test here.
        var (failed, error) = Assert.Single(rig.Backend.Errors);
        Assert.Equal(LOGIN, failed);
        Assert.True(rig.Logged("Email or Password isn't correct " + error.ErrorMessage));

        var email = rig.Prefs.GetString(PlayFabManager.EMAIL_ACCOUNT);
        Assert.Matches("^[a-z0-9]{10,14}@quorrin-test\\.io$", email);
        Assert.Equal((email, AccountRig.Config.GeneratedAccountPassword), (logins[1].Email, logins[1].Password));
        Assert.All(logins, l => Assert.Equal(LoopbackBackend.TITLE_ID, l.TitleId));
        Assert.Equal(AccountRig.Config.GeneratedAccountPassword, rig.Credentials.Get(PlayFabManager.PASSWORD));
        var playerId = rig.Prefs.GetString("id");
        Assert.Matches("^[0-9A-F]{16}$", playerId);
        Assert.Equal(2, rig.Log.Count("Got PlayFabID: " + playerId));
        Assert.True(rig.Logged("existing account"));
        Assert.Equal(1, rig.Prefs.GetInt("Registered"));
        Assert.Matches("^Player[0-9]{3,4}$", rig.Prefs.GetString("PlayerName"));
        Assert.Equal(rig.Prefs.GetString("PlayerName"), rig.Account.NameField.Text);
        // 0 is the mode an email login leaves behind; the social test stores 1, which keeps the
        // email login from being sent.
        Assert.Equal(0, rig.Manager.LoginMode);
        Assert.True(rig.Logged("Title Display name updated successfully"));
        Assert.True(rig.Logged("Data updated successfull "));

        Assert.All(rig.Manager.loginItems, b => Assert.True(b.Interactable));
        Assert.All(rig.Manager.logoutItems, b => Assert.False(b.Interactable));
        // The login's keys were flushed; the password went to the protected storage only, and never to the log.
        Assert.Equal(email, rig.Prefs.OnDisk[PlayFabManager.EMAIL_ACCOUNT]);
        Assert.Equal(playerId, rig.Prefs.OnDisk["id"]);
        Assert.Equal(0, rig.Prefs.OnDisk[PlayFabManager.LOGIN_MODE]);
        Assert.False(rig.Prefs.HasKey(PlayFabManager.PASSWORD));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(AccountRig.Config.GeneratedAccountPassword));
    }

    [Fact]
    public void A_new_account_that_draws_a_name_another_player_has_draws_again_and_keeps_the_one_the_board_took()
    {
        // Two installations drawing from one seed draw the same first name; the board gives it to the first.
        using var first = AccountRig.Launch(Server, seed: 4242);
        // The first installation has to settle before the second starts, or the name would not yet
        // be taken when the second asks for it.
        first.Settle();
        using var second = AccountRig.Launch(Server, seed: 4242);
        second.Settle();

        var taken = first.Prefs.GetString("PlayerName");
        var kept = second.Prefs.GetString("PlayerName");
        // The first request carries the name that is refused and the last one the name that is
        // kept. The number of draws between them is left open, since a second draw can be taken
        // too.
        Assert.Equal(taken, second.Backend.Requests<UpdateUserTitleDisplayNameRequest>()[0].DisplayName);
        Assert.NotEqual(taken, kept);
        Assert.Matches("^Player[0-9]{3,4}$", kept);
        Assert.Equal(kept, second.Backend.Requests<UpdateUserTitleDisplayNameRequest>()[^1].DisplayName);
        Assert.Contains(second.Backend.Errors, e => e.Operation == "UpdateUserTitleDisplayName" && e.Error.Error == "NameNotAvailable");
        Assert.Equal(kept, second.Account.NameField.Text);
        Assert.Equal("Logged in as " + kept + " · guest account", second.Manager.accountText!.Text);
    }

    [Fact]
    public void Registered_is_written_when_the_player_data_is_stored_not_when_the_login_succeeds()
    {
        using var rig = AccountRig.Launch(Server);
        // Held before Settle, so the start comes to rest with the login done and the player-data
        // step still unanswered.
        rig.Backend.Hold(PLAYER_DATA);
        rig.Settle();
        Assert.True(rig.Manager.loginItems[0].Interactable);
        Assert.True(rig.Prefs.HasKey(PlayFabManager.EMAIL_ACCOUNT));
        Assert.False(rig.Prefs.HasKey("Registered"));

        rig.Backend.Release(PLAYER_DATA);
        // The released answer arrives in some later frame, so the test steps until the flag
        // appears instead of checking at once.
        Assert.True(rig.StepUntil(() => rig.Prefs.HasKey("Registered")));
        Assert.True(rig.Logged("Data updated successfull "));
    }

    /// <summary>
    /// Two ways to have a stored account without the "Registered" flag: the server refused the
    /// player data, or the key was lost from the preferences after a complete first start.
    /// </summary>
    public enum LostFlag { PlayerDataStoreFailed, SaveDamaged }

    [Theory]
    [InlineData(LostFlag.PlayerDataStoreFailed)]
    [InlineData(LostFlag.SaveDamaged)]
    public void Without_the_registered_flag_a_stored_account_logs_in_and_is_never_registered_over(LostFlag how)
    {
        // Both stores are created outside the rigs because they must outlive the first one: they
        // are all that the second start finds of the installation.
        var prefs = new FlushedPrefs();
        var credentials = new MemoryCredentialStore();
        string firstEmail, firstName, firstId;
        using (var first = AccountRig.Launch(Server, prefs, credentials, seed: 1))
        {
            // The failure has to be in place before Settle and the key can only be deleted after
            // it, because the flag is written while the start settles.
            if (how == LostFlag.PlayerDataStoreFailed)
                first.Backend.Fail(PLAYER_DATA, "DataUpdateRateExceeded", "store is busy");
            first.Settle();
            if (how == LostFlag.SaveDamaged)
                prefs.DeleteKey("Registered");
            Assert.False(prefs.HasKey("Registered"));
            Assert.True(first.Manager.loginItems[0].Interactable);
            (firstEmail, firstName, firstId) = (prefs.GetString("Email"), prefs.GetString("PlayerName"), prefs.GetString("id"));
        }

        // With another seed, an address or name drawn anew would differ from the stored one and
        // show in the comparison below.
        using var next = AccountRig.Launch(Server, prefs, credentials, seed: 2);
        next.Settle();
        Assert.Equal(0, next.Backend.Count(REGISTER));
        Assert.Equal((firstEmail, firstName, firstId), (prefs.GetString("Email"), prefs.GetString("PlayerName"), prefs.GetString("id")));
        // The stored pair goes out in the only login; no empty login comes before it.
        var login = Assert.Single(next.Backend.Requests<LoginWithEmailAddressRequest>());
        Assert.Equal((firstEmail, AccountRig.Config.GeneratedAccountPassword), (login.Email, login.Password));
        Assert.True(next.Manager.loginItems[0].Interactable);
    }

    [Fact]
    public async Task A_server_that_lost_the_stored_account_takes_it_back_under_the_same_address_and_name()
    {
        var prefs = new FlushedPrefs();
        var credentials = new MemoryCredentialStore();
        using (var first = AccountRig.Launch(Server, prefs, credentials, seed: 1))
            first.Settle();
        var (email, name) = (prefs.GetString("Email"), prefs.GetString("PlayerName"));

        // The local server's database was damaged and made anew: it knows no account.
        await using var rebuilt = await LoopbackBackend.StartAsync();
        // The stored login cannot succeed here, and the registration that follows must reuse its
        // address and password. The changed seed would expose a newly drawn address or name.
        using var next = AccountRig.Launch(rebuilt, prefs, credentials, seed: 2);
        next.Settle();

        var register = Assert.Single(next.Backend.Requests<RegisterPlayFabUserRequest>());
        Assert.Equal((email, AccountRig.Config.GeneratedAccountPassword), (register.Email, register.Password));
        Assert.Equal((email, name), (prefs.GetString("Email"), prefs.GetString("PlayerName")));
        // Keeping the name in the preferences is not enough: the new server has to be sent it as
        // well.
        Assert.Equal(name, next.Backend.Requests<UpdateUserTitleDisplayNameRequest>()[^1].DisplayName);
        Assert.True(next.Manager.loginItems[0].Interactable);
    }

    [Fact]
    public async Task A_stored_account_the_server_still_has_is_not_registered_again_when_its_login_fails()
    {
        var (email, _) = await Server.RegisterAsync();
        var prefs = new FlushedPrefs();
        prefs.SetInt("Registered", 1);
        prefs.SetString(PlayFabManager.EMAIL_ACCOUNT, email);
        var credentials = new MemoryCredentialStore();
        // Differs from the password the account was registered with, so the login fails although
        // the server knows the address.
        credentials.Set(PlayFabManager.PASSWORD, "not-the-password-1");

        using var rig = AccountRig.Launch(Server, prefs, credentials);
        rig.Settle();

        // This counts an attempt, not a new account: the address is already taken, so the
        // registration is refused and the stored address stays as it was.
        Assert.Equal(1, rig.Backend.Count(REGISTER));
        Assert.Equal(email, prefs.GetString(PlayFabManager.EMAIL_ACCOUNT));
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("still on the server"));
        Assert.All(rig.Manager.loginItems, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void The_menu_says_who_is_logged_in_and_a_menu_loaded_again_starts_so_without_a_logged_out_flash()
    {
        using var rig = AccountRig.Launch(Server);
        rig.Settle();
        var name = rig.Prefs.GetString("PlayerName");
        Assert.Equal("Logged in as " + name + " · guest account", rig.Manager.accountText!.Text);

        rig.World.LoadScene(AccountRig.SCENE); // back from a run: the start runs at once, the login is still on its way

        // No frame has been stepped since the scene was loaded, so this text and the button states
        // come from the start itself and not from an answer to the login.
        Assert.Equal("Logged in as " + name + " · guest account", rig.Manager.accountText!.Text);
        Assert.All(rig.Manager.loginItems, b => Assert.True(b.Interactable));
        Assert.False(rig.Account.Connect.Interactable);

        rig.Settle();
        rig.Click(rig.Account.Logout);
        Assert.Equal(BackendComponent.LOGGED_OUT_TEXT, rig.Manager.accountText.Text);
        // The opposite case: after a logout the reloaded menu must show the logged-out text and an
        // enabled Connect, again before any frame is stepped.
        rig.World.LoadScene(AccountRig.SCENE);
        Assert.Equal(BackendComponent.LOGGED_OUT_TEXT, rig.Manager.accountText!.Text);
        Assert.True(rig.Account.Connect.Interactable);
    }

    [Fact]
    public void After_a_logout_the_next_start_sends_an_empty_login_and_stays_logged_out()
    {
        var prefs = new FlushedPrefs();
        var credentials = new MemoryCredentialStore();
        using (var first = AccountRig.Launch(Server, prefs, credentials))
        {
            first.Settle();
            // Written after Settle, since a start would move a plain-text password to the
            // credential store. The logout therefore has two places to clear, and both are
            // checked.
            prefs.SetString(PlayFabManager.PASSWORD, "left by an earlier installation");
            first.Click(first.Account.Logout);

            Assert.False(prefs.HasKey(PlayFabManager.LOGIN_MODE));
            Assert.False(prefs.HasKey(PlayFabManager.EMAIL_ACCOUNT));
            Assert.False(prefs.HasKey(PlayFabManager.PASSWORD));
            Assert.Null(credentials.Get(PlayFabManager.PASSWORD));
            Assert.All(first.Manager.loginItems, b => Assert.False(b.Interactable));
            // The login items are disabled but not hidden: they stay active in the hierarchy.
            Assert.All(first.Manager.loginItems, b => Assert.True(b.GameObject.ActiveInHierarchy));
            Assert.True(first.Manager.logoutItems[0].Interactable);
            // Only the controls log out: the client keeps its login for the rest of the process.
            Assert.True(first.Backend.IsClientLoggedIn());
        }

        using var next = AccountRig.Launch(Server, prefs, credentials);
        next.Settle();
        // On a first start the refused empty login leads to a registration; after a logout it must
        // not, or the player would be given a new account unasked.
        Assert.Equal(0, next.Backend.Count(REGISTER));
        var login = Assert.Single(next.Backend.Requests<LoginWithEmailAddressRequest>());
        Assert.Equal(("", ""), (login.Email, login.Password));
        Assert.Contains(next.Log.Lines, l => l.Message.StartsWith("Email or Password isn't correct ", StringComparison.Ordinal));
        Assert.All(next.Manager.loginItems, b => Assert.False(b.Interactable));
    }

    [Fact]
    public async Task A_password_an_earlier_installation_left_in_plain_text_logs_in_and_moves_to_the_protected_storage()
    {
        var (email, _) = await Server.RegisterAsync();
        var prefs = new FlushedPrefs();
        prefs.SetInt("Registered", 1);
        prefs.SetString(PlayFabManager.EMAIL_ACCOUNT, email);
        // The password lies only in the plain preferences and the credential store is empty, which
        // is the state the move starts from.
        prefs.SetString(PlayFabManager.PASSWORD, LoopbackBackend.SEED_PASSWORD);
        var credentials = new MemoryCredentialStore();

        using var rig = AccountRig.Launch(Server, prefs, credentials);
        rig.Settle();

        // The old password must already be used for the first login, so there is neither an empty
        // attempt before it nor a second one after the move.
        var login = Assert.Single(rig.Backend.Requests<LoginWithEmailAddressRequest>());
        Assert.Equal((email, LoopbackBackend.SEED_PASSWORD), (login.Email, login.Password));
        Assert.True(rig.Manager.loginItems[0].Interactable);
        // The move is a copy followed by a removal, and either half can fail alone, so the store
        // and the old key are checked separately.
        Assert.Equal(LoopbackBackend.SEED_PASSWORD, credentials.Get(PlayFabManager.PASSWORD));
        Assert.False(prefs.HasKey(PlayFabManager.PASSWORD));
        Assert.True(rig.Logged("Login: " + email));
    }

    [Fact]
    public void With_the_social_login_mode_the_start_never_sends_the_email_login()
    {
        var prefs = new FlushedPrefs();
        prefs.SetInt("Registered", 1);
        // A complete email account is stored beside mode 1, so missing credentials cannot explain
        // the absent login; only the mode holds it back.
        prefs.SetInt(PlayFabManager.LOGIN_MODE, 1);
        prefs.SetString(PlayFabManager.EMAIL_ACCOUNT, "stored@quorrin-test.io");
        var credentials = new MemoryCredentialStore();
        credentials.Set(PlayFabManager.PASSWORD, AccountRig.Config.GeneratedAccountPassword);
        var social = new SocialProbe();

        using var rig = AccountRig.Launch(Server, prefs, credentials, social: social);
        // Two game seconds pass before settling, so an email login sent with a delay would still
        // be counted below.
        rig.Game.Host.StepSeconds(2);
        rig.Settle();

        Assert.Equal(1, social.Inits);
        Assert.Equal(0, rig.Backend.Count(LOGIN) + rig.Backend.Count(REGISTER));
        Assert.Equal(1, prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.All(rig.Manager.loginItems, b => Assert.False(b.Interactable));
    }

    /// <summary>
    /// The rows cover both steps accepted, the name refused with the data stored, and the name
    /// accepted with the data failing. "ab" is refused because its 2 characters are below the
    /// minimum of 3. The last two rows show that the stored name and the "Registered" flag depend
    /// on different answers.
    /// </summary>
    public static TheoryData<string, bool, string, bool, bool> NameChanges => new()
    {
        // typed name, player-data step fails, log line of the answers, name stored, "Registered" afterwards
        { "Zed42", false, "Title Display name updated successfully", true, true },
        { "ab", false, "Title Display name updated errorInvalidParams", false, true },
        { "Zed43", true, "Data updated error store is busy", true, false },
    };

    [Theory]
    [MemberData(nameof(NameChanges))]
    public void A_name_change_stores_the_name_only_when_the_backend_took_it(string typed, bool dataFails, string logged, bool stored, bool registered)
    {
        using var rig = AccountRig.Launch(Server);
        rig.Settle();
        var generated = rig.Prefs.GetString("PlayerName");
        // The first start has already written this flag; with it deleted, finding it later proves
        // that the rename's own player-data step succeeded.
        rig.Prefs.DeleteKey("Registered");
        // Set only after the first Settle, so the failure meets the rename's data step and not
        // that of the first start.
        if (dataFails)
            rig.Backend.Fail(PLAYER_DATA, "DataUpdateRateExceeded", "store is busy");

        // The name is taken from this field and the argument of UpdateName is ignored, so the
        // field must be filled before the call.
        rig.Account.NameField.Text = typed;
        rig.Manager.UpdateName("an argument that is not used");
        // The loader shows at once, before any answer, and must be gone after settling whether the
        // steps succeeded or failed.
        Assert.True(rig.Account.NameLoader.ActiveSelf);
        rig.Settle();

        Assert.True(rig.Logged(logged));
        Assert.Equal(stored ? typed : generated, rig.Prefs.GetString("PlayerName"));
        Assert.Equal(registered, rig.Prefs.HasKey("Registered"));
        Assert.False(rig.Account.NameLoader.ActiveSelf);
        // The first start sent player data of its own, so the last request is the rename's. It
        // carries the typed name even in the row where the display name is refused.
        var data = rig.Backend.Requests<UpdateUserDataRequest>()[^1];
        Assert.Equal((typed, UserDataPermission.Public), (data.Data["TheName"], data.Permission));
        Assert.Equal(typed, rig.Backend.Requests<UpdateUserTitleDisplayNameRequest>()[^1].DisplayName);
        var notice = rig.World.FindObjectOfType<Quorrin.Game.Scenes.Notice>()!.Text;
        // The notice follows the display name alone: "Zed43" is announced as saved although its
        // data step failed.
        if (stored) Assert.Equal("Name saved: " + typed, notice);
        else Assert.Equal(PlayFabManager.NAME_NOT_SAVED + "DisplayName must be between 3 and 25 characters.", notice);
    }

    [Fact]
    public void A_name_saved_before_any_login_sends_nothing_and_hides_the_loader()
    {
        using var rig = AccountRig.Launch(Server);
        // Switched on by hand, so finding it off afterwards proves that UpdateName hid it.
        rig.Account.NameLoader.SetActive(true);
        rig.Account.NameField.Text = "Early";

        // Called before Settle, while the start's login has no answer yet; the rename must be
        // turned down locally and not queued.
        rig.Manager.UpdateName("Early");

        Assert.Equal(0, rig.Backend.Count("UpdateUserTitleDisplayName") + rig.Backend.Count(PLAYER_DATA));
        Assert.False(rig.Account.NameLoader.ActiveSelf);
        Assert.True(rig.Logged("The name is not changed: no backend login has succeeded yet"));
        Assert.StartsWith(PlayFabManager.NAME_NOT_SAVED, rig.World.FindObjectOfType<Quorrin.Game.Scenes.Notice>()!.Text);
        // Lets the start run to its end, so the rig is not disposed with a login still under way.
        rig.Settle();
    }
}
