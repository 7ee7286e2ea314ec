using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>One task, opened from its bubble in the room: its title, what it needs and pays, and its complete button.</summary>
public sealed class TaskPopup : Component
{
    public Button? completeButton;
    public Text? titleText;
    public Text? descText;
    public Transform? itemsTr;
    public Transform? rewardsTr;

    protected override void OnEnable() => updateView();

    public void updateView()
    {
        var task = Furniture.instance?.task;
        RoomUI.instance?.taskPointer?.SetActive(false);
        if (task == null) return;
        if (completeButton != null) TaskCells.setUsable(completeButton, task.filled);
        if (itemsTr != null) TaskCells.fillRequirements(itemsTr, task.itemsCount, "CountBg");
        if (titleText != null) titleText.Value = task.title;
        if (descText != null) descText.Value = task.desc;
        if (rewardsTr != null) TaskCells.fillRewards(rewardsTr, task.rewards);
    }

    public void completeClick()
    {
        var task = Furniture.instance?.task;
        // A second tap while the popup closes finds the task no longer filled.
        if (task == null || !task.filled) return;
        if (rewardsTr != null && RoomUI.instance != null) TaskCells.claimRewards(rewardsTr, task.rewards, RoomUI.instance.Transform);
        task.complete(false);
        UIController.instance?.StartRoutine(UIController.instance.furnitureUpdateView());
        if (completeButton != null) TaskCells.setUsable(completeButton, false);
    }
}
