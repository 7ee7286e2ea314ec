namespace Homemerge.Engine.Scene;

/// <summary>Builds the objects of one scene of the build list.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}
