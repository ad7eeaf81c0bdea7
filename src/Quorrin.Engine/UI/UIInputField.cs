namespace Quorrin.Engine.UI;

/// <summary>
/// A one-line text field as a desktop has them: selected by a click that also places the caret, typed into
/// from the keyboard, with a selection (Shift+arrows, Ctrl+A) that typing, Backspace, Delete and cutting
/// replace, up to a character limit. The UI system feeds it keys; the methods here are the editing rules.
/// </summary>
public sealed class UIInputField : Component
{
    private string _text = "";
    private int _anchor;

    public string Text
    {
        get => _text;
        set
        {
            _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            Caret = Math.Min(Caret, _text.Length);
            _anchor = Math.Min(_anchor, _text.Length);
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
    /// <summary>Enter in the field: the player is done with it (its form goes on to the next field or is sent).</summary>
    public event Action? Submitted;

    /// <summary>The selected characters, from <see cref="SelectionStart"/> up to (not including) <see cref="SelectionEnd"/>; empty when none.</summary>
    public int SelectionStart => Math.Min(_anchor, Caret);
    public int SelectionEnd => Math.Max(_anchor, Caret);
    public bool HasSelection => _anchor != Caret;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>What the field shows for its text: bullets in place of a masked one.</summary>
    public string Shown => Masked ? new string('•', _text.Length) : _text;

    internal void Insert(char ch)
    {
        if (char.IsControl(ch))
            return;
        Paste(ch.ToString());
    }

    /// <summary>Puts text in place of the selection at the caret, as much as the limit leaves room for; line breaks become spaces.</summary>
    internal void Paste(string text)
    {
        DeleteSelection();
        var clean = text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ');
        clean = new string(clean.Where(static c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0)
            clean = clean[..Math.Min(clean.Length, Math.Max(0, CharacterLimit - _text.Length))];
        _text = _text.Insert(Caret, clean);
        Caret += clean.Length;
        _anchor = Caret;
    }

    internal void Backspace()
    {
        if (DeleteSelection() || Caret == 0) return;
        _text = _text.Remove(Caret - 1, 1);
        _anchor = --Caret;
    }

    internal void Delete()
    {
        if (DeleteSelection() || Caret >= _text.Length) return;
        _text = _text.Remove(Caret, 1);
    }

    /// <summary>Moves the caret by characters; with <paramref name="select"/> the selection grows, without it a selection collapses to its side.</summary>
    internal void MoveCaret(int by, bool select = false)
    {
        if (!select && HasSelection)
        {
            Caret = _anchor = by < 0 ? SelectionStart : SelectionEnd;
            return;
        }
        PlaceCaret(Caret + by, select);
    }

    internal void PlaceCaret(int index, bool select = false)
    {
        Caret = Math.Clamp(index, 0, _text.Length);
        if (!select) _anchor = Caret;
    }

    internal void SelectAll()
    {
        _anchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Removes the selected text and returns it (empty when nothing is selected).</summary>
    internal string Cut()
    {
        var cut = SelectedText;
        DeleteSelection();
        return cut;
    }

    private bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        Caret = _anchor = start;
        return true;
    }

    internal void Submit() => Submitted?.Invoke();

    internal void Focus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (focused) Caret = _anchor = _text.Length;
        else
        {
            _anchor = Caret;
            EndEdit?.Invoke(_text);
        }
    }
}
