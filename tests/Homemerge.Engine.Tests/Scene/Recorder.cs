/*
 * Turns each lifecycle call into a "tag.Hook" entry in the shared log, which tests clear and
 * compare to see which hooks ran and in what order. Tests can also attach an action to the start
 * and update hooks.
 */
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>Writes every hook it receives to <see cref="Hooks"/>; the tag is the object's name unless set.</summary>
public class Recorder : Component
{
    public string? Tag;

    public Action? OnUpdateDo;

    public Action? OnStartDo;

    private string Name => Tag ?? GameObject.Name;

    protected override void OnCreate() => Hooks.Add($"{Name}.OnCreate");

    protected override void OnEnable() => Hooks.Add($"{Name}.OnEnable");

    protected override void OnStart()
    {
        Hooks.Add($"{Name}.OnStart");
        // Runs after the entry is written, so whatever the action logs comes after its own hook.
        OnStartDo?.Invoke();
    }

    protected override void OnUpdate()
    {
        Hooks.Add($"{Name}.OnUpdate");
        OnUpdateDo?.Invoke();
    }

    protected override void OnLateUpdate() => Hooks.Add($"{Name}.OnLateUpdate");

    protected override void OnDisable() => Hooks.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => Hooks.Add($"{Name}.OnDestroy");

    protected override void OnFocus(bool focused) => Hooks.Add($"{Name}.OnFocus({focused})");
}
