namespace Quorrin.Engine.Input;

/// <summary>The system clipboard's text, which a host puts into the world's services; text fields copy and paste through it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
