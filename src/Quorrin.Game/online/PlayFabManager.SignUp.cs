using System.Security.Cryptography;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Online;

/// <summary>The generated account: a display name, an id that forms the e-mail address, and the registration.</summary>
public sealed partial class PlayFabManager
{
    private const string ID_ALPHABET = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string THE_NAME = "TheName";

    /// <summary>Every field of the new account is generated; there is nothing to validate.</summary>
    public void ValidateNewAccountCreation()
    {
        GeneratePlayerName();
        GeneratePlayerID();
        ContinueSignUp();
    }

    /// <summary>"Player" and a number from 100 to 9998: at most 10 characters, the name field's limit.</summary>
    public void GeneratePlayerName() => Prefs.SetString(PLAYER_NAME, CONTESTANT + DecimalText.Of(World.Random.Range(100, 9999)));

    /// <summary>
    /// Appends 10 to 14 characters to <see cref="playerID"/>. Every generated account shares one password, so
    /// this id is the only secret of the account: it comes from the cryptographic generator, not the game's.
    /// </summary>
    public void GeneratePlayerID()
    {
        var length = RandomNumberGenerator.GetInt32(10, 15);
        playerID += RandomNumberGenerator.GetString(ID_ALPHABET, length);
    }

    public void ContinueSignUp()
    {
        var email = playerID + Config.AccountEmailDomain;
        var password = Config.GeneratedAccountPassword;
        var name = Prefs.GetString(PLAYER_NAME);
        var request = new RegisterPlayFabUserRequest
        {
            TitleId = Backend.TitleId,
            Email = email,
            Password = password,
            RequireBothUsernameAndEmail = false,
        };
        // A refused registration is left alone: "Registered" stays absent and the next start tries anew.
        Backend.RegisterPlayFabUser(request, result => OnSignedUp(result, email, password, name), _ => { });
    }

    private void OnSignedUp(RegisterPlayFabUserResult result, string email, string password, string name)
    {
        Log.Info(string.Format("Got PlayFabID: {0}", result.PlayFabId));
        KeepCredentials(email, password);
        Prefs.Save();
        SendGeneratedName(name, NAME_DRAWS);
        SendPlayerData(name, afterSignUp: true);
        // The registration signed the client in; the login below also stores the player id.
        LoginWithEmail(true);
    }

    /// <summary>How many more names a new account draws when the one it drew is another player's.</summary>
    private const int NAME_DRAWS = 5;

    /// <summary>
    /// A board gives each display name to one player, and the generated names are only some ten thousand, so on a
    /// shared board a new account can draw a name already taken: it draws another, a few times at most, and stores
    /// the one the board took.
    /// </summary>
    private void SendGeneratedName(string name, int drawsLeft, bool redrawn = false) =>
        SendDisplayName(name, redrawn ? ShowAccountAgain : null, error =>
        {
            if (error.Error != nameof(BackendErrorCode.NameNotAvailable) || drawsLeft == 0)
                return;
            GeneratePlayerName();
            var next = Prefs.GetString(PLAYER_NAME);
            Log.Info($"The name {name} is another player's; trying {next}");
            SendGeneratedName(next, drawsLeft - 1, redrawn: true);
            SendPlayerData(next, afterSignUp: true);
        });

    // The menu's account line may already show the name drawn first.
    private void ShowAccountAgain()
    {
        if (IsLoggedIn)
            AfterLoginSteps(true);
    }

    private void SendPlayerData(string name, bool afterSignUp)
    {
        var request = new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [THE_NAME] = name },
            Permission = UserDataPermission.Public,
        };
        Backend.UpdateUserData(request,
            _ =>
            {
                Log.Info("Data updated successfull ");
                Prefs.SetInt(SavedKeys.REGISTERED, 1);
                if (afterSignUp)
                    ShowStoredName();
                else
                    loaderName?.SetActive(false);
            },
            error =>
            {
                Log.Error("Data updated error " + error.ErrorMessage);
                if (!afterSignUp)
                    loaderName?.SetActive(false);
            });
    }
}
