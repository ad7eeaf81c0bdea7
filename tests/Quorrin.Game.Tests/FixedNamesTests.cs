/*
 * Guards the names of the game's classes and their members by reflection. Names lists each class
 * with the members it must have, and xUnit runs the theory once per row; the theory finds the
 * class in the assembly that holds Params, then asks Declares about every listed member. Only
 * names are compared, so a change of type, signature, access or member kind passes, and members
 * that are not listed are free to change. A deliberate rename therefore has to be made in the list
 * as well.
 */
using System.Reflection;
using Quorrin.Game.Run;

namespace Quorrin.Game.Tests;

/// <summary>
/// The game's classes and members keep the names they were designed with, spelling mistakes and all:
/// scenes, saved files and the tests read them. A rename, by hand or by a naming rule's fix, fails here.
/// </summary>
public sealed class FixedNamesTests
{
    /// <summary>
    /// Quest names for numbers 1 to 8, where the sixth target is spelt questTarge_6: the regular
    /// name is filtered out and the odd one appended, which leaves 7 + 1 + 8 + 8 = 24 names. Their
    /// order does not matter, as each is looked up alone.
    /// </summary>
    private static readonly string[] _quests = Numbered("questTarget_", 1, 8).Where(n => n != "questTarget_6")
        .Append("questTarge_6").Concat(Numbered("currentQuest_", 1, 8)).Concat(Numbered("rewardQuest_", 1, 8)).ToArray();

    /// <summary>
    /// Each row pairs a class's simple name with member names, which must be spelt just as the
    /// class declares them. QuestManager's row is partly generated: five prefixes of eight names,
    /// seven SetCurrentQuestProgress_ names because number 6 is left out, and seven single names,
    /// 54 in all. The property builds new data at each read, while _quests is filled once.
    /// </summary>
    public static TheoryData<string, string[]> Names => new()
    {
        { "Params", ["currentLevel", "currentScore", "currentWinTarget", "currentFillProgressBar", "isKeepGoing",
            "savesSpacements", "adsPoint", "levelCopmlete", "isTimeOver"] },
        { "Quests", _quests },
        { "GameManager", ["PostToLeaderboard", "Timer", "BestScoreText", "GameOverScoreText", "levelCompleteTitle",
            "levelText", "spaceBg", "faildeText", "levelObj", "currentScoreObj", "GameOverPanel", "LevelCompletePanel",
            "GameOverEffectPanel", "LevelCopmleteEffectPanel", "progressBar", "touchToMoveTextObj", "targetTextObj",
            "continueBtnImage", "continueBtnObj", "StartFadeInObj", "restartBtn", "homeBtn", "tapToContinue",
            "rateUsPopup", "tutorial", "skin", "confetiFx", "fxConfitiPoint", "settingsAnim", "soundOff", "soundOn",
            "coolingDown", "isSettingsShow", "waitTime", "AddScore", "Gameover", "LevelComplete", "ShowRewarded",
            "RewardedComplete", "Restart", "ShowRestartBtn", "ShowTutorial", "CloseTutorial", "CloseTutorial_2",
            "OpenSettings", "MusicOff", "MusicOn", "RateUs", "CloseRateUs", "BackToMenu", "DeletePrefs"] },
        { "Player", ["fx_Dead", "fx_ColorChange", "GameManagerObj", "rb", "moveSpeed", "DeadClip", "ItemClip", "source",
            "isDead", "Dead"] },
        { "FollowPlayer", ["PlayerObj", "smoothTime", "velocity", "yOffset"] },
        { "CameraMove", ["camerSpeed", "rb"] },
        { "FPSCounter", ["frequency", "text", "FramesPerSec"] },
        { "Timer", ["timer", "time", "StopTimer"] },
        { "CsvParser", ["CommaCharacter", "QuoteCharacter", "Parse"] },
        { "ParserContext", ["_currentValue", "_lines", "_currentLine", "AddChar", "AddValue", "AddLine", "GetAllLines"] },
        { "ParserState", ["AnyChar", "Comma", "Quote", "EndOfLine", "LineStartState", "ValueStartState", "ValueState",
            "QuotedValueState", "QuoteState"] },
        { "CsvManager", ["CSV_LEVELS", "isLoaded", "rowList", "instance", "LoadCsv", "IsLoaded", "GetRowList", "NumRows",
            "GetAt", "Find_id", "FindAll_id", "Find_winCount", "FindAll_winCount"] },
        { "Row", ["id", "winCount"] },
        { "ObstacleManager", ["PlyerObj", "EasyObstacles_0", "EasyObstacles_1", "EasyObstacles_2", "EasyObstacles_3",
            "NormalObstacles_1", "NormalObstacles_2", "HardObstacles_1", "ObstacleIndex", "DistanceToNext",
            "playerPositionIndex", "InstantiateObstacle"] },
        { "ObstacleMovement", ["scaleSizeValue", "scaleChangeSpeedX", "scaleChangeSpeedY", "rotationSpeed",
            "angleForSideMove", "sideMoveDistance", "sideMoveSpeed", "angleForUpDownMove", "upDownMoveDistance",
            "upDownMoveSpeed", "angleX", "angleY", "OriginalScaleX", "OriginalScaleY", "OriginalPosition", "ScaleChange",
            "AngleChange", "SideToSidePositionChange", "UpDownPositionChange"] },
        { "WallManager", ["wallSpeed"] },
        { "SpacemanManager", ["rotateZ"] },
        { "LevelManager", ["level_a", "level_b", "targetCount", "SetCurrentWinTarget"] },
        { "QuestManager", Numbered("questProgress_", 1, 8).Concat(Numbered("questProgressText_", 1, 8))
            .Concat(Numbered("questText_", 1, 8)).Concat(Numbered("progress_", 1, 8)).Concat(Numbered("getButton_", 1, 8))
            .Concat(Numbered("SetCurrentQuestProgress_", 1, 8).Where(n => n != "SetCurrentQuestProgress_6"))
            .Concat(["skin", "watchAdsObj", "shopObj", "CheckCompleteQuest", "GetSkin", "WatchAdsSkin_4", "BuySkin_4"])
            .ToArray() },
        { "MenuManager", ["canvasAnim", "settingsAnim", "isSettingsShow", "shopObj", "infoObj", "soundOff", "soundOn",
            "levelUp", "levelDown", "LoadGame", "InitCallback", "OpenSettings", "StartGame", "OpenShop", "CloseShop",
            "OpenInfo", "CloseInfo", "MusicOff", "MusicOn", "OpenFacebook", "SendMail", "OpenFreepik", "LevelUp",
            "LevelDoen", "DeletePrefs"] },
        { "ScrollSnapRect", ["startingPage", "fastSwipeThresholdTime", "fastSwipeThresholdDistance", "decelerationRate",
            "prevButton", "nextButton", "unselectedPage", "selectedPage", "pageSelectionIcons", "_scrollRectComponent",
            "_scrollRectRect", "_container", "_horizontal", "_pageCount", "_fastSwipeThresholdMaxLimit", "_currentPage",
            "_lerp", "_lerpTo", "_pagePositions", "_dragging", "_timeStamp", "_startPosition", "_showPageSelection",
            "_previousPageSelectionIndex", "_pageSelectionImages", "NextScreen", "PreviousScreen", "SetPagePositions",
            "SetPage", "LerpToPage", "GetNearestPage", "InitPageSelection", "SetPageSelection"] },
        { "AudioManager", ["sounds", "instance", "mixerGroup", "Play", "Stop", "PlayMusic"] },
        { "Sound", ["name", "clip", "volume", "pitch", "loop", "source"] },
        { "IronSourceManager", ["instance", "AppKeyAndroid", "AppKeyIOS", "ShowRewarded",
            "RewardedVideoAvailabilityChangedEvent", "RewardedVideoAdOpenedEvent", "RewardedVideoAdClosedEvent",
            "RewardedVideoAdStartedEvent", "RewardedVideoAdEndedEvent", "RewardedVideoAdRewardedEvent",
            "RewardedVideoAdShowFailedEvent"] },
        { "PlayFabManager", ["inputName", "loginItems", "logoutItems", "loaderName", "loadingLeaderboard",
            "leaderboardPanel", "defaultAvatar", "playerID", "lstLeader", "readPermission", "fbShareURI", "fbSharePicURI",
            "PLAYFAB_GAMEID", "EMAIL_ACCOUNT", "PASSWORD", "LOGIN_MODE", "LEADERBOARD_STRING", "CONTESTANT", "message",
            "title", "SHARE_URL_STRING", "SHARE_PIC_STRING", "getUserPicName", "AfterLoginSteps",
            "ValidateNewAccountCreation", "GeneratePlayerName", "GeneratePlayerID", "ContinueSignUp", "LoginWithEmail",
            "UpdateName", "Logout_FB_PlayFab", "InitNLogin", "ShowLeaderboard", "GetPicRoutine", "InviteFriends",
            "OnFacebookInitialized", "WaitForASecBeforeLogin", "PostLoginStepsFB", "GetRequiredDataFBAndSetOnPlayFab",
            "ShareOnFacebook"] },
        { "PostToLeaderboard", ["PostValueOnLeaderboard"] },
        { "UILeaderboardItem", ["picImg", "txtName", "txtScore", "txtRank", "AssignValues"] },
        { "Orvelle", ["signUpFields", "loginEmail", "loginPassword", "resetPasswordEmail", "loginPanel", "signUpPanel",
            "resetPasswordPanel", "invalidInfoText", "valTextClr", "loginItems", "logoutItems", "loginItemsFB",
            "loadingLeaderboard", "leaderboardPanel", "defaultAvatar", "lstLeader", "readPermission", "fbShareURI",
            "fbSharePicURI", "errorMsgs", "EMAIL_ACCOUNT", "PASSWORD", "CONTESTANT", "EMAIL_REGEX", "LoginWithEmail",
            "ShowLogin", "ShowSignUp", "ValidateNewAccountCreation", "ShowResetPassword", "ResetPassword", "PostScoreTest",
            "PostValueOnLeaderboard", "ShowLeaderboard", "InitNLogin", "ShareOnFacebook", "InviteFriends",
            "Logout_FB_PlayFab", "ContinueSignUp", "HideErrorMessageInStart", "AfterLoginSteps"] },
        { "LineStartState", ["AnyChar", "Comma", "Quote", "EndOfLine"] },
        { "ValueStartState", ["EndOfLine"] },
        { "ValueState", ["AnyChar", "Comma", "Quote", "EndOfLine"] },
        { "QuotedValueState", ["AnyChar", "Comma", "Quote", "EndOfLine"] },
        { "QuoteState", ["AnyChar", "Comma", "Quote", "EndOfLine"] },
    };

    /// <summary>
    /// Each row is a test case of its own, so one renamed class does not hide the results of the
    /// others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_class_keeps_its_name_and_its_members_names(string type, string[] members)
    {
        // GetTypes returns non-public and nested types too, and Name leaves out the namespace, so
        // a class may move between namespaces without failing here.
        var found = typeof(Params).Assembly.GetTypes().Where(t => t.Name == type).ToArray();
        // Fails on none, when the class was renamed or removed, and on several, when types share
        // the name and it would be unclear which to check.
        var only = Assert.Single(found);

        // Collects all the missing names before asserting, so one run reports each of them, as in
        // "Timer lacks time, StopTimer".
        var missing = members.Where(member => !Declares(only, member)).ToArray();

        Assert.True(missing.Length == 0, $"{type} lacks {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Looks for the name on the type itself and then on each base type up to object, so a member
    /// moved into a base class still counts. The match is exact and case-sensitive.
    /// </summary>
    private static bool Declares(Type type, string member)
    {
        // Reflection finds nothing without both an access flag and a static or instance flag;
        // taking all four finds a member whatever its access, static or not.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        // The loop is needed because a lookup on a derived type leaves out its base types' private
        // members, and their static ones unless asked to flatten the hierarchy.
        for (var t = type; t is not null; t = t.BaseType)
        {
            // One hit is enough: overloads come back as several members, and fields, properties,
            // methods, events and nested types all count.
            if (t.GetMember(member, all).Length > 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Both ends are included, hence the + 1: questTarget_ with 1 and 8 gives eight names,
    /// questTarget_1 to questTarget_8. A last that is one below first gives none, and anything
    /// lower makes Range throw.
    /// </summary>
    private static IEnumerable<string> Numbered(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => prefix + i);
}
