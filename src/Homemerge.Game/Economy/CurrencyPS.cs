using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Economy;

/// <summary>
/// On a released currency burst: particles that reach the icon disappear with a coin sound,
/// and the burst removes itself when it is over.
/// </summary>
public sealed class CurrencyPS : Component
{
    public const string IconPath = "CanvasUI/GameUI/Top/CoinsIndicator/Image";

    private ParticleSystem? ps;
    private GameObject? icon;
    private readonly List<Particle> enter = new();
    private int numInside;
    private int numInsidePrev;
    private bool removing;

    protected override void OnCreate()
    {
        ps = GameObject.GetComponent<ParticleSystem>();
        icon = findIcon();
        if (ps != null) ps.ParticlesInsideTrigger += onParticleTrigger;
    }

    protected override void OnUpdate()
    {
        if (ps != null && ps.IsStopped) remove();
    }

    protected override void OnDisable()
    {
        if (ps is { IsAlive: true }) remove();
    }

    // Removing the object disables it, which asks for the removal again.
    private void remove()
    {
        if (removing) return;
        removing = true;
        GameObject.Destroy(GameObject);
    }

    private void onParticleTrigger(ParticleSystem system)
    {
        var count = system.GetTriggerParticles(enter);
        numInside = count;
        // Every arrival goes: the ones inside before were taken out then, so comparing with their
        // number would leave a late coin sitting on the icon, silent, until its life ran out.
        if (count == 0) return;
        for (var i = 0; i < enter.Count; i++)
        {
            var p = enter[i];
            p.RemainingLifetime = 0;
            enter[i] = p;
        }
        system.SetTriggerParticles(enter);
        var sound = AudioController.instance?.coinSound;
        sound?.Stop();
        sound?.Play();
        numInsidePrev = count;
    }

    private static GameObject? findIcon()
    {
        var slash = IconPath.IndexOf('/');
        var rootName = IconPath[..slash];
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene.Roots)
                if (root.Name == rootName) return root.Find(IconPath[(slash + 1)..]);
        return null;
    }
}
