using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The account controls of the menu: the name field with its save button and spinner, the log-out and
/// connect buttons, and the leaderboard panel, all wired to one <see cref="PlayFabManager"/>.
/// </summary>
internal static class AccountUi
{
    public const int NAME_LIMIT = 10;
    public const string DEFAULT_AVATAR = "Sprites/UI/default_avatar";

    /// <summary>Between Play and the account bar: who is logged in, and with which kind of account.</summary>
    public static UIText AccountLine(GameObject menuFront)
        => Ui.Text(menuFront, "AccountLine", BackendComponent.LOGGED_OUT_TEXT, 32, Ui.Centre, new Vector2(0, -258), new Vector2(1000, 44), Look.TextDim);

    public sealed record Parts(PlayFabManager Manager, UIButton LeaderboardButton, UIInputField NameField, UIButton SaveName,
        GameObject NameLoader, UIButton Logout, UIButton Connect, LeaderboardPanel.Parts Leaderboard);

    /// <summary>
    /// Puts the account bar on the menu's front (between the Play button and the bottom row) and binds the
    /// menu's leaderboard button. Save name and log-out are usable while logged in, the leaderboard always; connect
    /// (the social-network login) while logged out.
    /// </summary>
    public static Parts Build(GameObject menuFront, UIButton leaderboardButton)
    {
        var world = menuFront.World;
        var manager = world.CreateObject("PlayFabManager").AddComponent(new PlayFabManager());
        var bar = Ui.Rect(menuFront, "Account", Ui.Centre, new Vector2(0, -385), new Vector2(1000, 230));

        var field = Ui.InputField(bar, "InputName", Ui.Centre, new Vector2(-235, 55), new Vector2(470, 110), "Your name", NAME_LIMIT);
        var save = Ui.Button(bar, "SaveName", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(170, 55), new Vector2(300, 110),
            () => manager.UpdateName(field.Text), "SAVE NAME", 44);
        var loader = AccountSpinner.Build(bar, "LoaderName", Ui.Centre, new Vector2(405, 55), 90);
        var connect = Ui.Button(bar, "Connect", Look.BUTTON_BLUE_SPRITE, Ui.Centre, new Vector2(-160, -65), new Vector2(300, 90),
            manager.InitNLogin, "CONNECT", 40);
        var logout = Ui.Button(bar, "Logout", Look.BUTTON_RED_SPRITE, Ui.Centre, new Vector2(160, -65), new Vector2(300, 90),
            manager.Logout_FB_PlayFab, "LOG OUT", 40);

        field.Submitted += save.Click;
        leaderboardButton.AddListener(manager.ShowLeaderboard);
        manager.Told += text => Notice.Show(world, text);
        var leaderboard = LeaderboardPanel.Build(world, manager);

        manager.inputName = field;
        manager.accountText = AccountLine(menuFront);
        manager.loaderName = loader;
        // The leaderboard opens logged out too: it then says it cannot reach the board.
        manager.loginItems = [save, logout];
        manager.logoutItems = [connect];
        manager.leaderboardPanel = leaderboard.Panel;
        manager.loadingLeaderboard = leaderboard.Loader;
        manager.leaderboardUnreachable = leaderboard.Unreachable;
        manager.leaderboardAge = leaderboard.Age;
        manager.defaultAvatar = Ui.LoadSprite(world, DEFAULT_AVATAR);
        return new Parts(manager, leaderboardButton, field, save, loader, logout, connect, leaderboard);
    }
}
