/*
 * Compares the screen rectangles of the play scene's texts and boxes. One test checks the score
 * bar's texts pair by pair for overlap, the other that the rating dialog's panel contains the
 * level-complete box. Both take their rectangles through Rect, after a first step of the scene.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>Where the play scene puts its texts and boxes, in screen units: nothing the player reads sits on something else.</summary>
public class HudLayoutTests
{
    [Fact]
    public void The_score_bar_texts_each_have_their_own_space()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var texts = TextsUnder(scene.Manager.currentScoreObj!);

        // Sorted by character code, so the order of the texts in the hierarchy does not matter.
        Assert.Equal(["0", "1", "2", "BEST"], texts.Select(t => t.Text).Order(StringComparer.Ordinal));
        foreach (var a in texts)
            foreach (var b in texts.Where(b => !ReferenceEquals(a, b)))
                Assert.False(Overlap(Rect(a.GameObject), Rect(b.GameObject)), $"'{a.Text}' and '{b.Text}' share space");
    }

    [Fact]
    public void The_rating_dialog_hides_the_whole_level_complete_box_under_it()
    {
        using var scene = PlayScene.Load(level: 4);
        scene.Step();
        var panel = Rect(scene.Manager.LevelCompletePanel!.Transform.Find("Box")!.GameObject);
        // Built directly with callbacks that do nothing, as only its size and place are measured.
        var dialog = Quorrin.Game.Progression.RateUs.RateUsDialog.Build(Quorrin.Game.Scenes.Ui.Canvas(scene.World, "RateUs", 100), () => { }, () => { }, () => { });
        var popup = Rect(dialog.Root.Transform.Find("Panel")!.GameObject);

        Assert.True(popup.Min.X <= panel.Min.X && popup.Min.Y <= panel.Min.Y && popup.Max.X >= panel.Max.X && popup.Max.Y >= panel.Max.Y,
            $"popup {popup} leaves part of the panel {panel} showing");
    }

    /// <summary>
    /// Walks the tree depth first from the root itself and does not check whether an object is
    /// active, so hidden texts are not filtered out.
    /// </summary>
    private static List<UIText> TextsUnder(GameObject root)
    {
        var found = new List<UIText>();
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<UIText>() is { } text)
                found.Add(text);
            foreach (var child in t.Children)
                Walk(child);
        }
        Walk(root.Transform);
        return found;
    }

    private static ScreenRect Rect(GameObject obj) => obj.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 10 and 10
    /// to 20 pass.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
