namespace Homemerge.Engine.Diagnostics;

/// <summary>Where the lines of the topics it listens to go, each whole, beginning with its topic.</summary>
public interface ITraceSink
{
    void Write(string line);
}
