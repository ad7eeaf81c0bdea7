using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A short notice near the bottom of the screen that says what just happened ("Name saved.", a failure,
/// an address nothing could open), gone after a few seconds of real time. With a text to copy it offers
/// a COPY button that puts that text on the system clipboard.
/// </summary>
public sealed class Notice : Component
{
    public const int SORT_ORDER = 90;
    public const float SECONDS = 4f;
    public const float COPY_SECONDS = 10f;

    private static readonly Vector2 _wideText = new(920, 180);
    private static readonly Vector2 _besideCopy = new(680, 180);

    private GameObject? _box;
    private UIText? _text;
    private UIButton? _copy;
    private string? _copyText;
    private float _left;

    public string Text => _text?.Text ?? "";
    public bool IsShown => _box is { ActiveSelf: true };

    /// <summary>Shows a notice in the world's current scene, making the board the first time.</summary>
    public static Notice Show(World world, string text, string? copyText = null)
    {
        var board = world.FindObjectOfType<Notice>() ?? Build(world);
        board.Present(text, copyText);
        return board;
    }

    private static Notice Build(World world)
    {
        var canvas = Ui.Canvas(world, "NoticeCanvas", SORT_ORDER);
        var board = canvas.AddComponent(new Notice());
        // At the very bottom, and only its COPY button takes the pointer: the controls under it stay usable.
        var box = Ui.Image(canvas, "Notice", Look.PANEL_SPRITE, Ui.Bottom, new Vector2(0, 115), new Vector2(1000, 210), Look.Panel);
        box.SliceBorder = Look.PANEL_SLICE;
        box.RaycastTarget = false;
        board._box = box.GameObject;
        board._text = Ui.Text(box.GameObject, "Text", "", 38, Ui.Centre, Vector2.Zero, _wideText, Look.Text);
        board._text.Wrap = true;
        // Beside the text, never under it: an address wraps to two or three lines of its own.
        board._copy = Ui.Button(box.GameObject, "Copy", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(355, 0), new Vector2(220, 100), board.Copy, "COPY", 38, Look.Accent);
        box.GameObject.SetActive(false);
        return board;
    }

    private void Present(string text, string? copyText)
    {
        _copyText = copyText;
        if (_text is not null) _text.Text = text;
        _copy?.GameObject.SetActive(copyText is not null);
        if (_text?.GetComponent<RectTransform>() is { } rect)
            (rect.AnchoredPosition, rect.Size) = copyText is null ? (Vector2.Zero, _wideText) : (new Vector2(-125, 0), _besideCopy);
        _box?.SetActive(true);
        _left = copyText is null ? SECONDS : COPY_SECONDS;
        Log.Info("Notice: " + text);
    }

    public void Copy()
    {
        if (_copyText is null) return;
        this.PlaySound("button");
        if (World.Services.TryGet<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(_copyText);
            Present("Copied: " + _copyText, null);
        }
        else
            Log.Warning("No clipboard; " + _copyText + " is not copied.");
    }

    public override void Update()
    {
        if (!IsShown) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) _box?.SetActive(false);
    }
}
