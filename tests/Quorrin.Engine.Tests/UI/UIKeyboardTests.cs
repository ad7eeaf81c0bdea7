/*
 * Drives text fields, keyboard focus and the mouse wheel through simulated input. Input is set on
 * world.Input or the host first and takes effect in the next step, after which a test reads the
 * field, the selection or the scroll position. Field builds the text-editing set-up and Keys sends
 * it key presses with chosen modifiers, while the focus and wheel tests place their own controls
 * on a UiWorld canvas.
 */
using System.Numerics;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;

namespace Quorrin.Engine.Tests.UI;

/// <summary>Text editing as a desktop does it, and the keyboard focus between controls.</summary>
public class UIKeyboardTests
{
    /// <summary>
    /// Keeps its text in memory, so tests can preset what a paste reads and see what a copy or cut
    /// wrote without touching the machine's own clipboard.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string Text = "";
        public string GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>A 600-wide field at the screen's centre; with the even measure a character of size 40 is 20 wide.</summary>
    private static (World, Hosting.HeadlessHost, UIInputField, Clipboard) Field(string text, int limit = 0)
    {
        var (world, host, canvas) = UiWorld.Canvas();
        var clipboard = new Clipboard();
        world.Services.Add<IClipboard>(clipboard);
        var field = UiWorld.Add(canvas, "Field", Vector2.Zero, new(600, 120), new UIInputField { Text = text, CharacterLimit = limit });
        var label = world.CreateObject("Text", field.Transform);
        label.AddComponent(new RectTransform { Size = new(600, 120) });
        label.AddComponent(new UIText { FontSize = 40 });
        return (world, host, field, clipboard);
    }

    /// <summary>
    /// Puts all the keys into one frame under the same modifiers, with the pointer up and away from
    /// the field. The field must have been focused by a click before, since the keys go to the
    /// focused control.
    /// </summary>
    private static void Keys(World world, bool shift, bool control, params Key[] keys)
    {
        world.Input.SetPointer(false, new Vector2(5, 5));
        world.Input.SetModifiers(shift, control);
        foreach (var key in keys) world.Input.Press(key);
        world.Step(1f / 60);
    }

    [Fact]
    public void A_click_places_the_caret_between_the_nearest_characters_and_shift_click_selects_to_it()
    {
        var (world, host, field, _) = Field("abcdefgh");
        // Boundaries between characters lie every 20 from x 240; 304 is nearest to 300, the one
        // after the third character.
        host.Click(new Vector2(240 + 3 * 20 + 4, 960)); // the field's text starts at x 240
        Assert.True(field.IsFocused);
        Assert.Equal(3, field.Caret);

        world.Input.SetModifiers(true, false);
        // 357 is nearest to 360, boundary 6, so the selection runs from 3 to 6.
        host.Click(new Vector2(240 + 6 * 20 - 3, 960));
        Assert.Equal("def", field.SelectedText);
    }

    [Fact]
    public void Home_end_shift_arrows_and_typing_over_a_selection_edit_as_a_desktop_field_does()
    {
        var (world, host, field, _) = Field("hello world");
        host.Click(new Vector2(540, 960));
        Keys(world, false, false, Key.Home);
        Assert.Equal(0, field.Caret);
        Keys(world, true, false, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right);
        Assert.Equal("hello", field.SelectedText);
        // Lifts the shift that the arrow keys used before typing. H replaces the selected hello
        // and i follows it, giving Hi world.
        world.Input.SetPointer(false, new Vector2(5, 5));
        world.Input.SetModifiers(false, false);
        world.Input.Type('H');
        world.Input.Type('i');
        world.Step(1f / 60);
        Assert.Equal("Hi world", field.Text);
        Keys(world, false, false, Key.End, Key.Backspace, Key.Backspace);
        Assert.Equal("Hi wor", field.Text); // two presses of one key in a frame both count
        Keys(world, false, false, Key.Home, Key.Delete);
        Assert.Equal("i wor", field.Text);
    }

    [Fact]
    public void Ctrl_a_c_x_and_v_go_through_the_system_clipboard_and_a_paste_keeps_to_the_limit_on_one_line()
    {
        var (world, host, field, clipboard) = Field("old@example.org", limit: 20);
        host.Click(new Vector2(540, 960));
        Keys(world, false, true, Key.A, Key.C);
        Assert.Equal("old@example.org", clipboard.Text);
        Keys(world, false, true, Key.A, Key.X);
        Assert.Equal("", field.Text);
        Assert.Equal("old@example.org", clipboard.Text);

        clipboard.Text = "player.one@example.org\n";
        Keys(world, false, true, Key.V);
        // The pasted text is cut after 20 characters: player.one@ is 11, example. is 8 and o is
        // the last.
        Assert.Equal("player.one@example.o", field.Text);

        field.Masked = true;
        clipboard.Text = "unchanged";
        Keys(world, false, true, Key.A, Key.C);
        Assert.Equal("unchanged", clipboard.Text); // a password is never copied out
    }

    [Fact]
    public void Tab_goes_through_the_reachable_controls_in_reading_order_and_enter_presses_the_focused_one()
    {
        var (world, host, canvas) = UiWorld.Canvas();
        var pressed = new List<string>();
        UIButton Button(string name, Vector2 at)
        {
            var b = UiWorld.Add(canvas, name, at, new(200, 100), new UIButton());
            b.AddListener(() => pressed.Add(name));
            return b;
        }
        // TopRight is created before TopLeft, so the expected order cannot come from the order of
        // creation; positions have y up, so 600 and 610 form the top of the screen.
        var topRight = Button("TopRight", new(300, 600));
        var topLeft = Button("TopLeft", new(-300, 610));
        var middle = Button("Middle", new(0, 0));
        var covered = Button("Covered", new(0, -600));
        UiWorld.Add(canvas, "Cover", new(0, -600), new(400, 300), new UIImage()); // a panel over it
        var off = Button("Disabled", new(0, -300));
        off.Interactable = false;

        var order = new List<Component?>();
        // Four tabs for three reachable controls: the last wraps round to the first. The step
        // after each press lets the focus move before it is read.
        for (var i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            host.Step();
            order.Add(world.UI.Selected);
        }
        Assert.Equal([topLeft, topRight, middle, topLeft], order);
        Assert.True(world.UI.FocusVisible);

        // The focus is back on TopLeft; Down takes it to Middle, the button below, and PadA
        // presses that.
        host.PressKey(Key.Down);
        host.Step();
        Assert.Same(middle, world.UI.Selected);
        host.PressKey(Key.PadA);
        host.Step();
        Assert.Equal(["Middle"], pressed);

        host.Click(new Vector2(5, 5));
        Assert.False(world.UI.FocusVisible);
        Assert.DoesNotContain(covered, order);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var (world, host, canvas) = UiWorld.Canvas();
        var view = UiWorld.Add(canvas, "View", Vector2.Zero, new(600, 600), new ScrollRect { Vertical = true, Horizontal = false });
        var content = world.CreateObject("Content", view.Transform).AddComponent(new RectTransform { Size = new(600, 2000) });
        view.Content = content;

        world.Input.SetPointer(false, new Vector2(540, 960));
        world.Input.SetWheel(-2);
        world.Step(1f / 60);
        Assert.Equal(2 * view.WheelStep, content.AnchoredPosition.Y, 2);

        // The view covers x 240 to 840 and y 660 to 1260, so this wheel turn reaches nothing and
        // the content stays where the first one left it.
        world.Input.SetPointer(false, new Vector2(20, 20)); // outside the view
        world.Input.SetWheel(-2);
        world.Step(1f / 60);
        Assert.Equal(2 * view.WheelStep, content.AnchoredPosition.Y, 2);
    }
}
