namespace Quorrin.Game.Platform;

/// <summary>Downloads a picture by address without blocking the game; the answer arrives on the main thread.</summary>
public interface IWebDownloader
{
    /// <summary>Calls <paramref name="done"/> with the encoded image and its size, or with an error text.</summary>
    void DownloadImage(string url, Action<DownloadedImage?, string?> done);
}

public sealed record DownloadedImage(byte[] Encoded, int Width, int Height);
