namespace Quorrin.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture on the canvas; with a fill method only a fraction of it is drawn.</summary>
public sealed class UIImage : Component
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; }

    /// <summary>The drawn fraction, kept within 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Width of the unstretched border for nine-slice drawing, in canvas units; 0 stretches the whole picture.</summary>
    public float SliceBorder { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image takes the pointer (blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Sets the rect to the picture's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null && GetComponent<RectTransform>() is { } rect)
            rect.Size = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label on the canvas.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at spaces to fit the rect's width.</summary>
    public bool Wrap { get; set; }
    public Color? Outline { get; set; }
}
