using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Progression;

/// <summary>Notes every address it is asked to open and answers as told (false: nothing could open it).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public Func<string, bool> Answer { get; set; } = _ => true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Answer(url);
    }
}
