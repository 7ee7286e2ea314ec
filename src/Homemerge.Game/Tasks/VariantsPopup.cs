using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// Choosing another look for completed furniture: a tap on a cell previews that variant in the
/// room, the confirm button saves it, closing without confirming goes back to the saved one.
/// </summary>
public sealed class VariantsPopup : Component
{
    public const string PickAStyle = "Pick a style";

    public Transform? group;
    /// <summary>Names the piece being restyled, so the player knows which one the styles are for.</summary>
    public Text? titleText;
    private int variantId;

    protected override void OnEnable()
    {
        var furniture = Furniture.instance;
        if (furniture == null) return;
        furniture.updateView();
        variantId = furniture.shownVariant;
        if (titleText != null) titleText.Value = titleOf(furniture);
        showCells(furniture.variantCount);
        refreshCheckmarks();
    }

    // A room unloaded under the popup takes its furniture with it.
    protected override void OnDisable()
    {
        if (Furniture.instance is { IsAlive: true } furniture) furniture.updateView();
    }

    public void variantClick(Transform tr)
    {
        var furniture = Furniture.instance;
        if (furniture == null) return;
        variantId = tr.SiblingIndex;
        furniture.showSelectedVariant(variantId);
        furniture.animVariantClick(variantId);
        refreshCheckmarks();
    }

    public void selectClick()
    {
        var furniture = Furniture.instance;
        var task = furniture?.task;
        // Only a piece that is finished in the room on show has a style to keep: a style for a
        // task that started over would count it as completed.
        if (task is { completed: true } && furniture!.IsAlive) task.variant = variantId;
        UIController.hidePopup(UIController.VariantsPopup);
    }

    public static string titleOf(Furniture furniture) =>
        furniture.task is { title.Length: > 0 } task ? task.title : PickAStyle;

    /// <summary>One cell per variant of the furniture being edited; the cells show its variants' swatches.</summary>
    private void showCells(int count)
    {
        if (group == null) return;
        for (var i = 0; i < group.ChildCount; i++) group.GetChild(i).GameObject.SetActive(i < count);
        VariantSwatches.apply(group, Furniture.instance);
    }

    private void refreshCheckmarks()
    {
        if (group == null) return;
        for (var i = 0; i < group.ChildCount; i++)
            group.GetChild(i).Find("CheckmarkIcon")?.GameObject.SetActive(i == variantId);
    }
}
