namespace Velmorra.Game.Meta;

/// <summary>A catalogue the game refuses to start with; every problem names the file and the record.</summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException(string file, IReadOnlyList<string> problems, Exception? inner = null)
        : base(Describe(file, problems), inner)
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }

    /// <summary>One line per problem: "FILE: RECORD: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string Describe(string file, IReadOnlyList<string> problems) =>
        problems.Count == 1
            ? $"The level catalogue is broken: {problems[0]}"
            : $"The level catalogue '{file}' has {problems.Count} problems:{Environment.NewLine}  "
              + string.Join(Environment.NewLine + "  ", problems);
}
