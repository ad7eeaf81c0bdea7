/*
 * Checks layout, button clicks, scroll drags, text entry and animation on a canvas that fills a
 * 1080 by 1920 screen. A test gets a fresh world from UiWorld.Canvas, places controls on it,
 * simulates the pointer or keys through the host or world.Input, and reads the result after
 * stepping. Screen positions run down from the top left, while anchored positions run up, and
 * (540, 960) is the centre.
 */
using System.Numerics;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;

namespace Quorrin.Engine.Tests.UI;

public class UITests
{
    [Fact]
    public void Rects_lay_out_from_their_anchors_with_y_up()
    {
        var (_, _, canvas) = UiWorld.Canvas();
        var obj = canvas.World.CreateObject("TopBar", canvas.Transform);
        // The anchor is the top middle, (540, 0) on screen; 100 down from there is the rect's
        // centre, and taking half the size off that gives a minimum of (340, 0).
        var rect = obj.AddComponent(new RectTransform { Anchor = new(0.5f, 1f), AnchoredPosition = new(0, -100), Size = new(400, 200) });
        var screen = rect.GetScreenRect();
        Assert.Equal(new Vector2(540, 100), screen.Centre);
        Assert.Equal(new Vector2(340, 0), screen.Min);
    }

    [Fact]
    public void A_release_over_the_pressed_button_clicks_it_and_the_topmost_button_wins()
    {
        var (_, host, canvas) = UiWorld.Canvas();
        var clicks = new List<string>();
        var under = UiWorld.Add(canvas, "Under", Vector2.Zero, new(400, 400), new UIButton());
        under.AddListener(() => clicks.Add("under"));
        var over = UiWorld.Add(canvas, "Over", Vector2.Zero, new(200, 200), new UIButton());
        over.AddListener(() => clicks.Add("over"));

        host.Click(new Vector2(540, 960));
        // 690 lies outside Over, which ends at 640, but inside Under, which ends at 740.
        host.Click(new Vector2(540 + 150, 960));
        // A disabled button still covers what is under it, so the third click reaches neither and
        // the list keeps two entries.
        over.Interactable = false;
        host.Click(new Vector2(540, 960));

        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void Pressing_a_button_and_sliding_off_does_not_click()
    {
        var (_, host, canvas) = UiWorld.Canvas();
        var clicked = false;
        var button = UiWorld.Add(canvas, "B", Vector2.Zero, new(200, 200), new UIButton());
        button.AddListener(() => clicked = true);
        host.Hold(new Vector2(540, 960));
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        // Moves the held pointer off the button, which spans x 440 to 640, so the release lands
        // elsewhere.
        host.Hold(new Vector2(900, 200));
        host.Step();
        host.Release();
        host.Step();
        Assert.False(clicked);
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_moves_its_content_instead_of_clicking()
    {
        var (world, host, canvas) = UiWorld.Canvas();
        // Without inertia the content stops with the pointer, so its final position can be stated
        // exactly.
        var view = UiWorld.Add(canvas, "View", Vector2.Zero, new(1080, 600), new ScrollRect { Inertia = false });
        var content = world.CreateObject("Content", view.Transform).AddComponent(new RectTransform { Size = new(3240, 600) });
        view.Content = content;
        var clicked = false;
        var card = UiWorld.Add(content.GameObject, "Card", Vector2.Zero, new(300, 300), new UIButton());
        card.AddListener(() => clicked = true);

        host.Hold(new Vector2(540, 960));
        host.Step();
        // Ten moves of 20, from 540 to 340, take the content 200 to the left. The card travels
        // with it, so the pointer is still over the card at the release and only the drag prevents
        // a click.
        for (var x = 520; x >= 340; x -= 20) { host.Hold(new Vector2(x, 960)); host.Step(); }
        host.Release();
        host.Step();

        Assert.False(clicked);
        Assert.Equal(-200, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_field_selected_by_a_click_takes_typed_keys_up_to_its_limit()
    {
        var (world, host, canvas) = UiWorld.Canvas();
        var field = UiWorld.Add(canvas, "Name", Vector2.Zero, new(600, 120), new UIInputField { CharacterLimit = 5 });
        host.Click(new Vector2(540, 960));
        Assert.True(field.IsFocused);

        foreach (var ch in "Quorrin") world.Input.Type(ch);
        world.Step(1f / 60);
        Assert.Equal("Quorr", field.Text);

        world.Input.SetPointer(false, new Vector2(540, 960));
        world.Input.Press(Key.Backspace);
        world.Step(1f / 60);
        Assert.Equal("Quor", field.Text);

        host.Click(new Vector2(50, 50)); // elsewhere
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void An_animator_tweens_to_the_triggered_state_in_game_time()
    {
        var (world, host, canvas) = UiWorld.Canvas();
        var panel = world.CreateObject("Panel", canvas.Transform).AddComponent(new RectTransform { AnchoredPosition = new(1080, 0) });
        var animator = canvas.AddComponent(new Animator());
        animator.AddState("settings_show", 0.5f).Move(panel, position: Vector2.Zero);
        animator.AddState("idle", 0.5f).Move(panel, position: new(1080, 0));

        animator.SetTrigger("settings_show");
        host.StepSeconds(0.25f);
        Assert.InRange(panel.AnchoredPosition.X, 1, 1079);
        // 0.25 s and 0.3 s make 0.55 s, past the 0.5 s tween, so the panel rests exactly on its
        // target.
        host.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal("settings_show", animator.CurrentState);
    }
}
