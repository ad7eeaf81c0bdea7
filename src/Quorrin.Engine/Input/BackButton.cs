namespace Quorrin.Engine.Input;

/// <summary>
/// The platform's "back" request of this frame: Esc or a pad's B on a desktop, the back key on a phone. An Esc
/// that a focused text field takes to end its edit is not "back", so read <see cref="Pressed"/> in a frame
/// step (<see cref="Component.Update"/>), after the UI has had the keyboard.
/// </summary>
public sealed class BackButton
{
    private readonly PointerInput _input;

    internal BackButton(PointerInput input) => _input = input;

    public bool Pressed => _input.WasPressed(Key.Escape) || _input.WasPressed(Key.PadB);
}
