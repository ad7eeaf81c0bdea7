using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws a canvas's tree in hierarchy order, parents under their children: images (tinted by a
/// button on the same object), texts, text fields, with scroll views clipping what lies under them
/// and canvas groups fading their whole subtree. The control with the keyboard focus gets a ring over it.
/// Tints over the whole canvas that follow each other with nothing drawn between (a dim over a flash)
/// are one run: over an opaque canvas, a scan of the frame hands the runs to the cover fold, which
/// changes what is drawn under them instead; otherwise a run is drawn as one rect of its combined colour.
/// </summary>
internal sealed class UIRenderer
{
    private const double CARET_BLINK_SECONDS = 0.53;

    private readonly ImageDrawer _images;
    private readonly TextDrawer _texts;
    private readonly ClipStack _clip;
    private readonly CoverFold _fold;
    private readonly string[] _masks = new string[64];
    private static readonly Color _focusRing = Color.Hex(0xFFD166);
    private Component? _focused;
    private StackedTint _covers;
    private Pass _pass;
    private bool _drawnSinceStart;

    private enum Pass { Draw, Scan, DrawFolded }

    public UIRenderer(ImageDrawer images, TextDrawer texts, ClipStack clip, CoverFold fold)
    {
        _images = images;
        _texts = texts;
        _clip = clip;
        _fold = fold;
    }

    /// <summary>
    /// The next canvases and flushes only find the runs of tints, drawing nothing; <see cref="DrawFolded"/>
    /// then draws them with the runs folded into what lies under them. Only over an opaque canvas.
    /// </summary>
    public void Scan()
    {
        _pass = Pass.Scan;
        _drawnSinceStart = false;
        _fold.Clear();
    }

    /// <summary>Draws the scanned canvases again, in the same order, the runs left to the fold.</summary>
    public void DrawFolded()
    {
        _pass = Pass.DrawFolded;
        _drawnSinceStart = false;
        _fold.Begin();
    }

    /// <summary>The end of a frame's drawing: plain drawing again.</summary>
    public void EndFrame()
    {
        _fold.End();
        _pass = Pass.Draw;
    }

    /// <summary>Draws a canvas; a tint over the whole canvas may wait for <see cref="Flush"/> to be merged with the next.</summary>
    public void Draw(Canvas canvas, double realTime)
    {
        var ui = canvas.World.UI;
        _focused = ui.FocusVisible ? ui.Selected : null;
        Visit(canvas.GameObject, 1f, realTime);
    }

    /// <summary>Draws the tints still waiting to be merged; before anything else is drawn, and at the end of a frame.</summary>
    public void Flush()
    {
        if (_covers.IsEmpty)
            return;
        var run = _covers;
        _covers = default;
        // A run with nothing drawn before it is the opaque cover itself, drawn in either pass.
        var folded = _drawnSinceStart;
        _drawnSinceStart = true;
        switch (_pass)
        {
            case Pass.Scan when folded:
                _fold.AddRun(run);
                break;
            case Pass.DrawFolded when folded:
                _fold.PassRun();
                break;
            case Pass.Scan:
                break;
            default:
                _images.DrawCover(run.Take()!.Value);
                break;
        }
    }

    // Something other than a tint over the canvas is drawn here: it ends the run before it, and in a scan it is only counted so.
    private bool Drawing()
    {
        Flush();
        _drawnSinceStart = true;
        return _pass != Pass.Scan;
    }

    /// <summary>Whether the first thing the canvas draws hides the whole canvas (an opaque background).</summary>
    public bool StartsWithOpaqueCover(Canvas canvas) => FirstDrawn(canvas.GameObject, 1f) == First.OpaqueCover;

    private enum First { Nothing, OpaqueCover, Other }

    private First FirstDrawn(GameObject obj, float parentAlpha)
    {
        if (!obj.ActiveSelf)
            return First.Nothing;
        var alpha = parentAlpha;
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            if (obj.GetComponent<CanvasGroup>() is { } group)
                alpha *= group.Alpha;
            if (alpha <= 0.002f)
                return First.Nothing;
            if (obj.GetComponent<UIImage>() is { Enabled: true } image && TintOf(image, alpha) is { A: > 0 } tint)
                return _images.IsOpaqueCover(image, rect.GetScreenRect(), tint) ? First.OpaqueCover : First.Other;
            if (obj.GetComponent<UIInputField>() is not null || obj.GetComponent<UIText>() is { Enabled: true })
                return First.Other;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is not null)
                continue;
            if (FirstDrawn(child, alpha) is var first and not First.Nothing)
                return first;
        }
        return First.Nothing;
    }

    private static Raylib_cs.Color TintOf(UIImage image, float alpha)
    {
        var color = image.Color;
        if (image.GameObject.GetComponent<UIButton>() is { } button)
            color = color.Multiply(button.CurrentTint);
        return Tint.Of(color, alpha);
    }

    private void Visit(GameObject obj, float parentAlpha, double realTime)
    {
        if (!obj.ActiveSelf)
            return;
        var alpha = parentAlpha;
        var clips = false;
        var fieldText = default(UIText);
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            if (obj.GetComponent<CanvasGroup>() is { } group)
                alpha *= group.Alpha;
            if (alpha <= 0.002f)
                return;
            var screen = rect.GetScreenRect();
            var hidden = _clip.Hides(screen.Min, screen.Max);
            if (!hidden && obj.GetComponent<UIImage>() is { Enabled: true } image)
            {
                var tint = TintOf(image, alpha);
                // An invisible image (a click catcher) would still cost a pass over its pixels.
                if (tint.A > 0 && _clip.AtCanvas && _images.IsPlainCover(image, screen))
                    _covers.Add(tint);
                else if (tint.A > 0 && Drawing())
                    _images.Draw(image, screen, tint);
            }
            if (obj.GetComponent<UIInputField>() is { } field)
            {
                fieldText = obj.GetComponentInChildren<UIText>();
                if (!hidden && fieldText is not null && Drawing())
                    DrawField(field, fieldText, alpha, realTime);
            }
            if (!hidden && obj.GetComponent<UIText>() is { Enabled: true } text && Drawing())
            {
                _texts.Draw(text, text.Text, screen, Tint.Of(text.Color, alpha), Tint.Of(text.Outline ?? Color.Clear, alpha), _clip.Pixel);
            }
            if (obj.GetComponent<ScrollRect>() is not null)
            {
                Flush();
                _clip.Push(screen);
                clips = true;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // The field draws its own text in the style of its text child.
            if (fieldText is not null && ReferenceEquals(child, fieldText.GameObject))
                continue;
            // A canvas inside another is drawn in its own turn of the sort order.
            if (child.GetComponent<Canvas>() is not null)
                continue;
            Visit(child, alpha, realTime);
        }
        if (clips)
            _clip.Pop();
        if (_focused is not null && rect is not null && ReferenceEquals(_focused.GameObject, obj))
            DrawRing(rect.GetScreenRect(), alpha, 10f, 6f);
        else if (rect is not null && obj.GetComponent<UIButton>() is { State: ButtonState.Hover, Interactable: true })
            DrawRing(rect.GetScreenRect(), alpha * 0.55f, 4f, 4f);
    }

    // A ring a little outside the control, thick enough to see at the window's scale: gold for the focus, faint for the hover.
    private void DrawRing(ScreenRect screen, float alpha, float grow, float thickness)
    {
        if (!Drawing())
            return;
        var min = screen.Min - new System.Numerics.Vector2(grow);
        var size = screen.Size + new System.Numerics.Vector2(2 * grow);
        var round = MathF.Min(1f, 60f / MathF.Max(1f, MathF.Min(size.X, size.Y)));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(new Raylib_cs.Rectangle(min.X, min.Y, size.X, size.Y), round, 12,
            MathF.Max(thickness, 3 * _clip.Pixel), grow > 5f ? Tint.Of(_focusRing, alpha) : Tint.Of(Color.White, alpha));
    }

    private void DrawField(UIInputField field, UIText style, float alpha, double realTime)
    {
        if (style.GameObject.GetComponent<RectTransform>() is not { } textRect || !style.GameObject.ActiveSelf)
            return;
        var screen = textRect.GetScreenRect();
        var empty = field.Text.Length == 0;
        var shown = empty ? field.Placeholder : field.Masked ? Mask(field.Text.Length) : field.Text;
        var color = Tint.Of(style.Color, empty ? alpha * 0.45f : alpha);
        var showCaret = field.IsFocused && realTime % (2 * CARET_BLINK_SECONDS) < CARET_BLINK_SECONDS;
        _clip.Push(screen);
        _texts.Draw(style, shown, screen, color, Tint.Of(style.Outline ?? Color.Clear, alpha), _clip.Pixel,
            caret: empty ? 0 : field.Caret, showCaret: showCaret, selection: field.IsFocused ? (field.SelectionStart, field.SelectionEnd) : default);
        _clip.Pop();
    }

    // One string per length, so a masked field allocates nothing while it is shown.
    private string Mask(int length)
    {
        if (length >= _masks.Length)
            return new string('•', length);
        return _masks[length] ??= new string('•', length);
    }
}
