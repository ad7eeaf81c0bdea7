namespace Quorrin.AssetGen.Imaging;

public enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Normal,
    /// <summary>Add light (glows, stars); alpha adds too so it works on transparent sprites.</summary>
    Add,
    /// <summary>Paint only where something is already drawn, keeping its alpha (shading, stripes, texture).</summary>
    Atop,
    /// <summary>Cut away what is there (holes, cut-outs).</summary>
    Erase,
    /// <summary>Paint only where nothing is drawn yet (outlines and shadows behind finished art).</summary>
    Behind,
}
