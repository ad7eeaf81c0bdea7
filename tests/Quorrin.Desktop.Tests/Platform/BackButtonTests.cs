/*
 * Checks in a small world, without a window, when Esc counts as "back". Scene builds a canvas with
 * one text field and a probe component that records the back button in its Update. The tests feed
 * pointer and key input, step the world by a frame, and then read the field's focus and the probe.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;

namespace Quorrin.Desktop.Tests.Platform;

/// <summary>Esc is the game's "back", except when it ends the edit of a focused text field.</summary>
public sealed class BackButtonTests
{
    private static readonly Vector2 _fieldCentre = new(540, 960);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Esc_is_back_unless_a_focused_field_takes_it(bool fieldFocused, bool back)
    {
        var (world, field, probe) = Scene();
        if (fieldFocused)
            Click(world, _fieldCentre);
        Assert.Equal(fieldFocused, field.IsFocused);

        // Input is set before Step, since the step is what lets the components see it.
        world.Input.SetPointer(false, Vector2.Zero);
        world.Input.Press(Key.Escape);
        world.Step(1 / 60f);

        Assert.Equal(back, probe.SawBack);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Back_lasts_for_the_frame_of_the_press_only()
    {
        var (world, _, probe) = Scene();
        world.Input.SetPointer(false, Vector2.Zero);
        world.Input.Press(Key.Escape);
        world.Step(1 / 60f);

        // A second frame without a new press: the probe must now read false.
        world.Input.SetPointer(false, Vector2.Zero);
        world.Step(1 / 60f);

        Assert.False(probe.SawBack);
    }

    private static (World World, UIInputField Field, BackProbe Probe) Scene()
    {
        var world = new World(new MemoryLog());
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new RectTransform { Size = world.ScreenSize });
        var fieldObject = world.CreateObject("Field", canvas.Transform);
        fieldObject.AddComponent(new RectTransform { Size = new Vector2(600, 120) });
        fieldObject.AddComponent(new UIImage());
        var field = fieldObject.AddComponent(new UIInputField());
        var probe = world.CreateObject("Probe").AddComponent(new BackProbe());
        // One frame runs before any input, so the tests act on a scene that has already been
        // stepped.
        world.Step(1 / 60f);
        return (world, field, probe);
    }

    /// <summary>
    /// A click takes two frames, one held and one released, at the same point.
    /// </summary>
    private static void Click(World world, Vector2 at)
    {
        world.Input.SetPointer(true, at);
        world.Step(1 / 60f);
        world.Input.SetPointer(false, at);
        world.Step(1 / 60f);
    }

    private sealed class BackProbe : Component
    {
        public bool SawBack { get; private set; }

        /// <summary>
        /// Overwritten on each update, so it tells of the latest frame only; a flag that stayed set
        /// could not show that the press ends.
        /// </summary>
        public override void Update() => SawBack = World.BackButton.Pressed;
    }
}
