namespace Quorrin.Engine;

/// <summary>The game's resources by path, without file extension ("Sprites/Bg/bg_2").</summary>
public interface IResources
{
    Sprite? LoadSprite(string path);
    TextAsset? LoadText(string path);
    AudioClip? LoadClip(string path);
}
