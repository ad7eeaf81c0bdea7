namespace Quorrin.Engine.UI;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>A clickable control; its image on the same object is tinted by its state.</summary>
public sealed class UIButton : Component
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;
    public ButtonState State { get; internal set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(235, 240, 255);
    public Color PressedTint { get; set; } = new(190, 195, 215);
    public Color DisabledTint { get; set; } = new(130, 130, 140, 170);

    public void AddListener(Action action) => _onClick.Add(action);

    public Color CurrentTint => !Interactable ? DisabledTint : State switch
    {
        ButtonState.Hover => HoverTint,
        ButtonState.Pressed => PressedTint,
        _ => NormalTint,
    };

    /// <summary>Runs the click handlers as a click by the player would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndAlive)
            return;
        // Handlers may change the list (a screen closing rebinds its buttons): walk a copy.
        foreach (var action in _onClick.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Button '{GameObject.Name}' handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
