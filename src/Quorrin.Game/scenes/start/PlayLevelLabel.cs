using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.Start;

/// <summary>"LEVEL n" on the Play button: the saved level, which the next run loads; it follows the tester steps and an erase.</summary>
internal sealed class PlayLevelLabel : Component
{
    private int _shown = int.MinValue;

    public override void Update()
    {
        var level = World.Services.Get<IPrefs>().GetInt(SavedKeys.LEVEL, 1);
        if (level == _shown || GetComponent<UIText>() is not { } text) return;
        _shown = level;
        text.Text = "LEVEL " + DecimalText.Of(level);
    }
}
