using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>Confetti over a finished room: every burst under it goes off at once.</summary>
public sealed class RoomCelebration : Component
{
    public void play()
    {
        foreach (var burst in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            // Switched on again, each starts afresh.
            burst.GameObject.SetActive(false);
            burst.GameObject.SetActive(true);
        }
    }

    public bool isPlaying
    {
        get
        {
            foreach (var burst in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false))
                if (!burst.IsStopped) return true;
            return false;
        }
    }
}
