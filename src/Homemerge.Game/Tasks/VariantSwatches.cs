using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>Fills the variants popup's cells with each variant's colour and name.</summary>
public static class VariantSwatches
{
    /// <summary>The colour of a model's main fabric as it is now: the sofa colours repaint it in some rooms.</summary>
    private static Color? mainColour(GameObject? model)
    {
        if (model == null) return null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Slot == RoomController.MainSlot && r.SharedMaterial != null) return r.SharedMaterial.Color;
        return null;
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
