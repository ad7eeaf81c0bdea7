/*
 * Turns the sign-up form into a backend account and requests password-recovery mails.
 * ValidateNewAccountCreation picks one message and, when its checks pass, calls ContinueSignUp,
 * whose success callback keeps the credentials and hands over to LoginWithEmail. Backend answers
 * arrive in callbacks and show up in the shared invalidInfoText labels, index 1 for sign-up and
 * index 2 for recovery. A field missing from signUpFields reads as empty text, and a missing label
 * is skipped.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>The sign-up form's checks and registration, and the password recovery.</summary>
public sealed partial class Orvelle
{
    /// <summary>
    /// The third text in errorMsgs spells out the same 6, so the two must change together.
    /// </summary>
    public const int MIN_PASSWORD_LENGTH = 6;
    public const string EMAIL_NOT_AVAILABLE = "Email address isn't available!";
    public const string EMAIL_INVALID = "Email address is invalid!";
    public const string RESET_BAD_FORMAT = "Email isn't in correct Format";
    public const string RESET_SENT = "Email sent for account recovery!";
    public const string RESET_NO_ACCOUNT = "The provided email doesn't exist!";

    /// <summary>
    /// Positions in signUpFields, whose entries must be arranged in this order.
    /// </summary>
    private const int EMAIL = 0, FIRST_NAME = 1, SURNAME = 2, TELEPHONE = 3, PASSWORD_FIELD = 4, REPEATED = 5;

    /// <summary>Shows the message of the first rule that applies; equal passwords also send the registration, before the message shows.</summary>
    public void ValidateNewAccountCreation()
    {
        var email = SignUpText(EMAIL);
        var password = SignUpText(PASSWORD_FIELD);
        // Index into errorMsgs. The order of the tests decides the message: "abcde" with a
        // different repetition gives 2 for its five characters, not 3. An empty telephone is
        // accepted.
        int chosen;
        if (SignUpText(FIRST_NAME).Length == 0 || SignUpText(SURNAME).Length == 0 || email.Length == 0 || password.Length == 0)
            chosen = 0;
        else if (!IsEmail(email, Log))
            chosen = 1;
        else if (password.Length < MIN_PASSWORD_LENGTH)
            chosen = 2;
        else if (string.Equals(password, SignUpText(REPEATED), StringComparison.Ordinal))
        {
            chosen = 4;
            ContinueSignUp();
        }
        else
            chosen = 3;
        ShowLabel(1, errorMsgs[chosen]);
    }

    public void ContinueSignUp()
    {
        // The texts are copied before the request because HideErrorMessageInStart can empty the
        // fields while the answer is pending.
        var email = SignUpText(EMAIL);
        var password = SignUpText(PASSWORD_FIELD);
        var surname = SignUpText(SURNAME);
        var firstName = SignUpText(FIRST_NAME);
        var telephone = SignUpText(TELEPHONE);
        var request = new RegisterPlayFabUserRequest
        {
            TitleId = Backend.TitleId,
            Email = email,
            Password = password,
            RequireBothUsernameAndEmail = false,
        };
        Backend.RegisterPlayFabUser(request,
            result =>
            {
                Log.Info(string.Format("Got PlayFabID: {0}", result.PlayFabId));
                // Must come before LoginWithEmail(true), which takes the saved account if the
                // address key exists and the login form otherwise.
                KeepCredentials(email, password);
                Prefs.Save();
                SendDisplayName(firstName);
                SendPlayerData(firstName, surname, telephone);
                LoginWithEmail(true);
            },
            error => ShowLabel(1, error.ErrorCode switch
            {
                (int)BackendErrorCode.EmailAddressNotAvailable => EMAIL_NOT_AVAILABLE,
                (int)BackendErrorCode.InvalidEmailAddress => EMAIL_INVALID,
                _ => error.ErrorMessage,
            }));
    }

    public void ShowResetPassword()
    {
        if (resetPasswordEmail is not null)
            resetPasswordEmail.Text = "";
        // Removes the result of an earlier recovery attempt before the panel opens.
        HideLabel(2);
        resetPasswordPanel?.SetActive(true);
    }

    public void ResetPassword()
    {
        HideLabel(2);
        var email = resetPasswordEmail?.Text ?? "";
        if (email.Length == 0 || !IsEmail(email, Log))
        {
            // LabelColour gives null when valTextClr is too short; the label then keeps its
            // present colour.
            ShowLabel(2, RESET_BAD_FORMAT, LabelColour(0));
            return;
        }
        Backend.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { TitleId = Backend.TitleId, Email = email },
            _ => ShowLabel(2, RESET_SENT, LabelColour(1)),
            _ => ShowLabel(2, RESET_NO_ACCOUNT, LabelColour(0)));
    }

    /// <summary>
    /// With five fields, index 5 reads as empty, so a non-empty password ends at message 3 rather
    /// than in an index exception.
    /// </summary>
    private string SignUpText(int index) => index < signUpFields.Length ? signUpFields[index].Text : "";

    private void HideLabel(int index)
    {
        if (index < invalidInfoText.Length)
            invalidInfoText[index].GameObject.SetActive(false);
    }

    private void SendPlayerData(string firstName, string surname, string telephone)
    {
        var request = new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { ["TheName"] = firstName, ["TheSirName"] = surname, ["TheTelephone"] = telephone },
            Permission = UserDataPermission.Public,
        };
        Backend.UpdateUserData(request,
            _ => Log.Info("Data updated successfull "),
            error => Log.Error("Data updated error " + error.ErrorMessage));
    }
}
