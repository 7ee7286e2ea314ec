namespace Homemerge.Engine.Rendering;

/// <summary>A base camera clears and draws on its own; an overlay camera draws on top of a base camera that stacks it.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}
