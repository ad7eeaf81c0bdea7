namespace Quorrin.Game.Ads;

/// <summary>What the shop screen's quest manager offers the ad manager: one more watched video for quest 4.</summary>
public interface IQuestAdReward
{
    void BuySkin_4();
}
