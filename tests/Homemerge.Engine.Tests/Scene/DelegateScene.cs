using Homemerge.Engine.Scene;
using EngineScene = Homemerge.Engine.Scene.Scene;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>A build-list entry whose objects are made by a test.</summary>
public sealed class DelegateScene : ISceneBuilder
{
    private readonly Action<EngineScene> build;

    public DelegateScene(string name, Action<EngineScene> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public void Build(EngineScene scene) => build(scene);

    /// <summary>Registers one scene and loads it, so everything made in <paramref name="body"/> is created together.</summary>
    public static EngineScene Load(Action body, string name = "Test")
    {
        SceneManager.SetBuildList(new[] { new DelegateScene(name, _ => body()) });
        return SceneManager.Load(0);
    }
}
