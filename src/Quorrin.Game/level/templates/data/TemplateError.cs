namespace Quorrin.Game.Level.Templates.Data;

/// <summary>
/// Why a template file could not be used: the file, the field within it (a path such as
/// "parts[2].motion.rotationSpeed") and what is wrong there.
/// </summary>
public sealed class TemplateError : Exception
{
    public TemplateError(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}
