using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Online;

/// <summary>One row of the leaderboard panel: rank, picture, display name and value.</summary>
public sealed class UILeaderboardItem : Component
{
    public UIImage? picImg;
    public UIText? txtName;
    public UIText? txtScore;
    public UIText? txtRank;

    /// <summary>Shown on the row of the player's own entry.</summary>
    public GameObject? ownMark;

    internal void MarkOwn(bool own) => ownMark?.SetActive(own);

    /// <summary>Shows the row; a rank of 0 or less leaves the rank label as it was.</summary>
    public void AssignValues(int rank, string txtName, string txtScore)
    {
        GameObject.SetActive(true);
        if (rank > 0 && txtRank is not null)
            txtRank.Text = DecimalText.Of(rank);
        if (this.txtName is not null)
            this.txtName.Text = txtName;
        if (this.txtScore is not null)
            this.txtScore.Text = txtScore;
    }

    internal void SetPicture(Sprite? picture)
    {
        if (picImg is not null)
            picImg.Sprite = picture;
    }
}
