using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.DevTools;

/// <summary>
/// Gives its object's mesh the baked light of another mesh (lightmap index and scale-offset),
/// so a copy placed in the room is lit like the original.
/// </summary>
public sealed class LightningBakeCopyParameters : Component
{
    public MeshRenderer? meshFrom;

    protected override void OnEnable()
    {
        if (meshFrom == null) return;
        var own = GetComponent<MeshRenderer>();
        if (own == null)
        {
            DebugLog.LogWarning(GameObject.Name + " has no mesh renderer to take the baked light of " + meshFrom.GameObject.Name);
            return;
        }
        own.LightmapScaleOffset = meshFrom.LightmapScaleOffset;
        own.LightmapIndex = meshFrom.LightmapIndex;
    }
}
