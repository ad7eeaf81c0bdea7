/*
 * Holds the text and caret of a single field, edited key by key through the internal methods,
 * keeping the caret between 0 and the text length so that inserting and removing stay in range.
 */
namespace Quorrin.Engine.UI;

/// <summary>A one-line text field: selected by a click, typed into from the keyboard, up to a character limit.</summary>
public sealed class UIInputField : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            // With a limit of 5, "abcdefg" is cut to "abcde", and a caret at 7 then moves back to
            // 5.
            _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            Caret = Math.Min(Caret, _text.Length);
        }
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Masked { get; set; }
    public bool IsFocused { get; internal set; }
    public int Caret { get; internal set; }
    public bool Interactable { get; set; } = true;
    public event Action<string>? EndEdit;

    internal void Insert(char ch)
    {
        if (char.IsControl(ch) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
            return;
        _text = _text.Insert(Caret, ch.ToString());
        Caret++;
    }

    internal void Backspace()
    {
        if (Caret == 0) return;
        _text = _text.Remove(Caret - 1, 1);
        Caret--;
    }

    internal void MoveCaret(int by) => Caret = Math.Clamp(Caret + by, 0, _text.Length);

    /// <summary>
    /// EndEdit is raised only when focus is really lost; a call that changes nothing returns first.
    /// </summary>
    internal void Focus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (focused) Caret = _text.Length;
        else EndEdit?.Invoke(_text);
    }
}
