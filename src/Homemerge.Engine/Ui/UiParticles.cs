using Homemerge.Engine.Effects;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on its object in the
/// interface, in canvas units, at its place in the draw order. Its colour tints them all.
/// </summary>
public sealed class UiParticles : Graphic
{
    private ParticleSystem? system;

    public UiParticles() => RaycastTarget = false;

    public ParticleSystem? System => system is { IsAlive: true } ? system : system = GameObject.GetComponent<ParticleSystem>();
}
