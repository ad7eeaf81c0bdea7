namespace Quorrin.Services.Links;

/// <summary>Starts desktop programs without a shell; the link opener's seam for tests.</summary>
public interface IProcessRunner
{
    /// <summary>The full path of a program on the search path, or null.</summary>
    string? Find(string program);

    /// <summary>Starts the program with these arguments, each passed as it stands, and does not wait.</summary>
    void Start(string path, IReadOnlyList<string> arguments);

    /// <summary>Runs the program to its end and returns what it printed, or null if it failed or took too long.</summary>
    string? Capture(string path, IReadOnlyList<string> arguments, TimeSpan timeout);
}
