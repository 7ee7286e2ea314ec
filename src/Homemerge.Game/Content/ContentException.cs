namespace Homemerge.Game.Content;

/// <summary>Authored content that cannot be used; the message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string problem)
        : base($"Content file '{file}', {entry}: {problem}")
    {
        File = file;
        Entry = entry;
    }

    public string File { get; }

    public string Entry { get; }
}
