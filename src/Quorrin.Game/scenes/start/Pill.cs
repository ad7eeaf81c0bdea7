using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes.Start;

/// <summary>A coloured pill button with a label; its picture is nine-sliced so any width keeps round ends.</summary>
public static class Pill
{
    public const float SLICE = 40;

    public static UIButton Button(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, string label, float fontSize)
    {
        var button = Ui.Button(parent, name, sprite, anchor, position, size, onClick, label, fontSize);
        button.GetComponent<UIImage>()!.SliceBorder = SLICE;
        return button;
    }
}
