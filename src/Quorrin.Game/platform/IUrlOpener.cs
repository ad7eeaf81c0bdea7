namespace Quorrin.Game.Platform;

/// <summary>Opens a web address, a mail link or a page deep link with the device.</summary>
public interface IUrlOpener
{
    /// <summary>False (and a log line) when the address is refused or nothing could open it.</summary>
    bool Open(string url);
}
