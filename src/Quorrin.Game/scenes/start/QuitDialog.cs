using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>Asked when the back key finds nothing else open in the menu: leave the game, or stay.</summary>
internal static class QuitDialog
{
    public const int SORT_ORDER = 60;

    public static GameObject Build(World world, Component soundOwner)
    {
        var canvas = Ui.Canvas(world, "QuitCanvas", SORT_ORDER);
        var panel = Ui.Fill(canvas, "QuitDialog");
        Ui.Cover(panel, "Dim", null, Look.Dim);
        var box = Ui.Image(panel, "Box", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(860, 560), Look.Panel);
        box.SliceBorder = Look.PANEL_SLICE;
        Ui.Text(box.GameObject, "Question", "Leave Quorrin?", 72, Ui.Top, new Vector2(0, -130), new Vector2(760, 110), Look.Gold);
        // Said so that leaving never feels like losing anything: every change is saved as it happens.
        Ui.Text(box.GameObject, "Saved", "Your progress is saved.", 44, Ui.Top, new Vector2(0, -240), new Vector2(760, 70), Look.TextDim);
        var stay = Ui.Button(box.GameObject, "Stay", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-190, 130), new Vector2(340, 150),
            () => { soundOwner.PlaySound("close"); panel.SetActive(false); }, "STAY");
        Ui.Button(box.GameObject, "Quit", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(190, 130), new Vector2(340, 150),
            () => { soundOwner.PlaySound("button"); world.Services.Get<IApplication>().Quit(); }, "QUIT", color: Look.Danger);
        panel.SetActive(false);
        BackTarget.Add(canvas, SORT_ORDER, () => panel.ActiveSelf, stay.Click);
        return panel;
    }
}
