using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// One task's place in the room: nothing while it is locked, a bubble while it is active,
/// the chosen variant of its model once it is completed.
/// </summary>
public sealed class Furniture : Component
{
    public const float ClickFactor = 0.9f;
    public const float AppearFactor = 0.5f;
    public const float BounceSeconds = 1f;

    /// <summary>The furniture the player is dealing with: the task popup, the variants popup and the completion routines read it.</summary>
    public static Furniture? instance;

    public Task? task;
    public GameObject? defaultFurniture;
    public Furniture? hideFurniture;
    public Transform? variants;
    public Canvas? ui;
    public GameObject? taskGO;
    public Transform? taskIcons;

    // The authored scale of each model, which a bounce always returns to.
    private Vector3[] restScales = Array.Empty<Vector3>();

    static Furniture() => ProcessState.Register(() => instance = null);

    protected override void OnCreate() => rememberRestScales();

    protected override void OnEnable()
    {
        if (task is { active: true }) updateTaskView();
    }

    protected override void OnStart() => updateView();

    /// <summary>Variants the popup offers for this furniture.</summary>
    public int variantCount => variants?.ChildCount ?? 0;

    /// <summary>The saved variant, within the variants this furniture has.</summary>
    public int shownVariant
    {
        get
        {
            var v = task?.variant ?? -1;
            if (v < 0 || variantCount == 0) return v;
            if (v < variantCount) return v;
            DebugLog.LogWarning($"TASK_{task!.id}_VARIANT is {v}, past the {variantCount} variants; showing the last");
            return variantCount - 1;
        }
    }

    public void updateView()
    {
        if (task == null) return;
        ui?.GameObject.SetActive(task.available);
        variants?.GameObject.SetActive(task.completed);
        if (taskGO != null)
        {
            taskGO.SetActive(task.active);
            if (task.active) updateTaskView();
        }
        defaultFurniture?.SetActive(!task.completed);
        task.furniture = this;
        if (task.active && taskIcons != null) Tools.enableGO(taskIcons, (int)task.taskIcon);
        if (!task.completed) return;

        var variant = shownVariant;
        var model = modelOf(variant);
        if (model != null)
        {
            var collider = model.GetComponent<BoxCollider>();
            if (collider == null)
            {
                collider = model.AddComponent<BoxCollider>();
                collider.IsTrigger = true;
            }
            else
            {
                collider.Enabled = true;
            }
            if (model.GetComponent<FurnitureClick>() == null) model.AddComponent<FurnitureClick>().furniture = this;
        }
        showSelectedVariant(variant);
        hideFurniture?.GameObject.SetActive(false);
    }

    public void updateTaskView()
    {
        var filled = taskGO?.Transform.Find("Filled");
        filled?.GameObject.SetActive(task?.filled ?? false);
    }

    public void showSelectedVariant(int variant)
    {
        if (variants != null) Tools.enableGO(variants, variant);
    }

    public void taskClick()
    {
        instance = this;
        UIController.showPopup(UIController.TaskPopup);
    }

    public void variantClick()
    {
        instance = this;
        UIController.showPopup(UIController.VariantsPopup);
        animVariantClick(shownVariant);
    }

    public void animVariantClick(int variantId) => animVariant(variantId, ClickFactor, RoomUI.instance?.furnitureClickPS);

    public void animVariantAppear(int variantId) => animVariant(variantId, AppearFactor, RoomUI.instance?.furnitureAppearPS);

    private void animVariant(int variantId, float factor, GameObject? effect)
    {
        var model = modelOf(variantId);
        if (model == null) return;
        TweenRunner.Kill(model.Transform, complete: false);
        // Back to the authored scale, not the one an interrupted bounce left behind.
        var rest = variantId < restScales.Length ? restScales[variantId] : model.Transform.LocalScale;
        model.Transform.LocalScale = rest * factor;
        TweenRunner.Scale(model.Transform, rest, BounceSeconds).SetEase(Ease.OutElastic).Recycled();
        if (effect == null) return;
        effect.SetActive(false);
        effect.Transform.Position = model.Transform.Position;
        effect.SetActive(true);
    }

    /// <summary>The model of a variant: the variant's first child.</summary>
    public GameObject? modelOf(int variantId)
    {
        if (variants == null || variantId < 0 || variantId >= variants.ChildCount) return null;
        var v = variants.GetChild(variantId);
        return v.ChildCount > 0 ? v.GetChild(0).GameObject : null;
    }

    private void rememberRestScales()
    {
        if (variants == null) return;
        restScales = new Vector3[variants.ChildCount];
        for (var i = 0; i < restScales.Length; i++) restScales[i] = modelOf(i)?.Transform.LocalScale ?? Vector3.One;
    }
}
