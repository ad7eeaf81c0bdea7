using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Progression;

/// <summary>
/// A pager alone on a canvas: a view of the given size, its pages, arrow buttons and (optionally)
/// indicator icons, with a sound manager that has "button". Frames last a quarter second until a test
/// changes that, so real times stay exact in binary.
/// </summary>
public sealed class PagerWorld : IDisposable
{
    public static readonly Sprite Selected = new("test/selected", 30, 30);
    public static readonly Sprite Unselected = new("test/unselected", 20, 20);
    private static readonly PointerEventData _pointer = new();

    private PagerWorld(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }
    public MemoryLog Log => Game.Log;
    public ScrollSnapRect Pager { get; private set; } = null!;
    public ScrollRect Scroll { get; private set; } = null!;
    public RectTransform Content { get; private set; } = null!;
    public List<RectTransform> Pages { get; } = new();
    public List<UIImage?> Icons { get; } = new();
    public UIButton Next { get; private set; } = null!;
    public UIButton Previous { get; private set; } = null!;
    public SilentVoice Click => Game.Host.Audio.Voices[0];

    /// <param name="icons">Indicator icons to make; null for none. An icon index in <paramref name="bareIcons"/> gets no image.</param>
    public static PagerWorld Create(int pages, Vector2 viewSize, bool horizontal = true, bool vertical = false, int startingPage = 0,
        int? icons = null, int[]? bareIcons = null)
    {
        var world = new PagerWorld(new HeadlessGame());
        var w = world.Game.World;
        w.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = [new Sound { name = "button", clip = new AudioClip("button", 1f) }] });

        var canvas = Ui.Canvas(w, "Canvas", 0);
        var view = Ui.Rect(canvas, "View", Ui.Centre, Vector2.Zero, viewSize);
        var content = Ui.Rect(view, "Content", Ui.Centre, Vector2.Zero, viewSize);
        for (var i = 0; i < pages; i++)
            world.Pages.Add(Ui.Rect(content, "Page_" + i, Ui.Centre, Vector2.Zero, viewSize).GetComponent<RectTransform>()!);
        world.Content = content.GetComponent<RectTransform>()!;

        GameObject? iconParent = null;
        if (icons is { } count)
        {
            iconParent = Ui.Rect(canvas, "Icons", Ui.Bottom, new Vector2(0, 100), new Vector2(400, 40));
            for (var i = 0; i < count; i++)
            {
                if (bareIcons?.Contains(i) == true)
                {
                    Ui.Rect(iconParent, "Icon_" + i, Ui.Centre, new Vector2(i * 50, 0), new Vector2(10, 10));
                    world.Icons.Add(null);
                }
                else
                    world.Icons.Add(Ui.Image(iconParent, "Icon_" + i, null, Ui.Centre, new Vector2(i * 50, 0), new Vector2(10, 10)));
            }
        }
        world.Previous = Ui.Button(canvas, "Previous", null, Ui.BottomLeft, new Vector2(100, 100), new Vector2(120, 120));
        world.Next = Ui.Button(canvas, "Next", null, Ui.BottomRight, new Vector2(-100, 100), new Vector2(120, 120));

        world.Scroll = view.AddComponent(new ScrollRect { Content = world.Content, Horizontal = horizontal, Vertical = vertical, Inertia = false });
        world.Pager = view.AddComponent(new ScrollSnapRect
        {
            startingPage = startingPage,
            prevButton = world.Previous,
            nextButton = world.Next,
            selectedPage = icons is null ? null : Selected,
            unselectedPage = icons is null ? null : Unselected,
            pageSelectionIcons = iconParent,
        });
        world.Game.Host.FrameDelta = 0.25f;
        world.Game.Host.Step();
        return world;
    }

    public Vector2 Position { get => Content.AnchoredPosition; set => Content.AnchoredPosition = value; }

    /// <summary>A drag as the scroll view reports it: begins, first movement, the content moved by the finger over this much real time, ends.</summary>
    public void Drag(Vector2 move, float seconds)
    {
        Pager.OnBeginDrag(_pointer);
        Pager.OnDrag(_pointer);
        Position += move;
        Game.Host.FrameDelta = seconds;
        Game.Host.Step();
        Pager.OnEndDrag(_pointer);
    }

    /// <summary>Frames of 1/60 s until the glide is over.</summary>
    public void Settle()
    {
        Game.Host.FrameDelta = 1f / 60f;
        Game.Host.StepSeconds(2f);
    }

    public void Press(UIButton button) => Game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);

    public void Dispose() => Game.Dispose();
}
