/*
 * Plays the start scene in a headless game with the local ad network and advances the shop's quest
 * 4 through its watch-ad button. The nested Shop fixture loads the scene, opens the shop and turns
 * to the quest's page; a test then waits for the offer, presses it and either watches the video
 * out or closes it early. Results are read from the saved prefs, the quest's own widgets and the
 * static Params.adsPoint.
 */
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Ads;

/// <summary>Quest 4 of the shop, advanced by watching the desktop's house ad to the end.</summary>
public sealed class QuestFourByVideoTests
{
    private const int QUEST_4_PAGE = 1;

    private sealed class Shop : IDisposable
    {
        public Shop()
        {
            Game = new HeadlessGame();
            Ads = LocalAds.Install(Game.World, Game.Host);
            // The builder fills Parts while LoadScene runs, so nothing may read Parts before the
            // load; the presses below depend on this order.
            Game.World.RegisterScene(GameSetup.START_SCENE, w => Parts = StartScene.BuildParts(w));
            Game.World.LoadScene(GameSetup.START_SCENE);
            Game.Host.Step();
            Press(Parts.Front.Shop);
            // One press turns one page, so the index 1 means a single press from the page the shop
            // opens on.
            for (var i = 0; i < QUEST_4_PAGE; i++)
                Press(Parts.Shop.Pager.nextButton!);
        }

        public HeadlessGame Game { get; }
        public LocalAds Ads { get; }
        public StartScene.Parts Parts { get; private set; } = null!;
        public QuestManager Quests => Parts.Shop.Quests;
        public UIButton WatchAd => Quests.watchAdsObj!.GetComponent<UIButton>()!;
        public string WatchAdLabel => WatchAd.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text;

        /// <summary>Waits, as the player does, until the offer reads WATCH AD and takes a press.</summary>
        public void WaitForOffer()
        {
            Assert.True(Game.Host.StepUntil(() => WatchAd.Interactable, 600), "the offer never became pressable");
            Assert.Equal("WATCH AD", WatchAdLabel);
        }

        /// <summary>Presses a button and lets the screen moves finish.</summary>
        public void Press(UIButton button)
        {
            LocalAds.Press(Game.Host, button);
            Game.Host.StepSeconds(1);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Each_video_watched_to_the_end_counts_once_and_the_fifth_completes_quest_4_at_once()
    {
        using var shop = new Shop();

        // Counting from 1 makes watched equal to the saved count expected at the end of the same
        // pass.
        for (var watched = 1; watched <= Quests.questTarget_4; watched++)
        {
            shop.WaitForOffer();
            shop.Press(shop.WatchAd);
            // The point reads 2 while the quest's video is pending, and drops to 0 once the reward
            // has been taken.
            Assert.Equal(2, Params.adsPoint);
            shop.Ads.WatchToEnd();
            shop.Ads.PressAdButton();

            Assert.Equal(watched, shop.Game.Prefs.GetInt(SavedKeys.SKIN_3_AD_WATCH));
            Assert.Equal(watched.ToString(), shop.Quests.questProgressText_4!.Text);
            Assert.Equal(0, Params.adsPoint);
            // The claim button and the watch button swap on the last pass only, and the completion
            // key must be absent until then.
            var complete = watched == Quests.questTarget_4;
            Assert.Equal(complete, shop.Quests.getButton_4!.ActiveSelf);
            Assert.Equal(!complete, shop.Quests.watchAdsObj!.ActiveSelf);
            Assert.Equal(complete, shop.Game.Prefs.HasKey(SavedKeys.CompleteQuest(4)));
            if (!complete) // the next video loads in the seconds after one closed
                Assert.Equal((AdButtonState.LOADING, false), (shop.WatchAdLabel, shop.WatchAd.Interactable));
        }
    }

    [Fact]
    public void A_video_closed_early_does_not_count()
    {
        using var shop = new Shop();
        shop.WaitForOffer();
        shop.Press(shop.WatchAd);

        // With no WatchToEnd before it, this press closes the video early. Stepping a full video
        // length afterwards gives a late reward time to show up.
        shop.Ads.PressAdButton();
        shop.Game.Host.StepSeconds(LocalAds.VIDEO_SECONDS);

        Assert.Equal(0, shop.Game.Prefs.GetInt(SavedKeys.SKIN_3_AD_WATCH));
        Assert.Equal(2, Params.adsPoint);
        Assert.True(shop.Quests.watchAdsObj!.ActiveSelf);
    }
}
