namespace Homemerge.Engine.Assets;

/// <summary>A data file that is missing or does not parse; names the file and where in it.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, string where, string problem, Exception? inner = null)
        : base($"{file} ({where}): {problem}", inner)
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    public string File { get; }

    public string Where { get; }

    public string Problem { get; }
}
