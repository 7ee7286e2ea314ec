using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>Fills the variants popup's cells with each variant's colour and name.</summary>
public static class VariantSwatches
{
    /// <summary>
    /// The colour of a model's main fabric as it is now (the sofa colours repaint it in some
    /// rooms): the colour covering most of its main parts, so a pair of cushions on the main
    /// slot does not speak for the sofa under them. Null when nothing is on the main slot.
    /// </summary>
    public static Color? mainColour(GameObject? model)
    {
        if (model == null) return null;
        var colours = new List<Color>();
        var areas = new List<float>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Slot != RoomController.MainSlot || r.SharedMaterial == null) continue;
            var colour = r.SharedMaterial.Color;
            var k = colours.IndexOf(colour);
            if (k < 0)
            {
                colours.Add(colour);
                areas.Add(0f);
                k = colours.Count - 1;
            }
            areas[k] += surface(r);
        }
        if (colours.Count == 0) return null;
        // Ties (parts without a mesh have no area) go to the first part found.
        var best = 0;
        for (var k = 1; k < colours.Count; k++)
            if (areas[k] > areas[best]) best = k;
        return colours[best];
    }

    /// <summary>Outer surface of a part's box as it stands, which is what the eye takes in.</summary>
    private static float surface(MeshRenderer r)
    {
        if (r.Mesh == null) return 0f;
        var s = r.Mesh.LocalBounds.Size * r.Transform.LossyScale;
        s = Vector3.Abs(s);
        return 2f * (s.X * s.Y + s.Y * s.Z + s.X * s.Z);
    }

    public static void apply(Transform group, Furniture? furniture)
    {
        var variants = furniture?.variants;
        if (variants == null) return;
        for (var i = 0; i < group.ChildCount && i < variants.ChildCount; i++)
        {
            var info = variants.GetChild(i).GameObject.GetComponent<VariantInfo>();
            if (info == null) continue;
            var cell = group.GetChild(i);
            var swatch = cell.Find("Swatch")?.GameObject.GetComponent<Image>();
            if (swatch != null) swatch.Color = mainColour(furniture!.modelOf(i)) ?? info.swatch;
            var name = cell.Find("NameText")?.GameObject.GetComponent<Text>();
            if (name != null) name.Value = info.title;
        }
    }
}
