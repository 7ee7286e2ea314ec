using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tasks;

/// <summary>
/// The cells both task popups fill: one per requirement with its held/required counter, and
/// one per run of equal rewards with how many of it the task pays.
/// </summary>
public static class TaskCells
{
    public const string RewardsName = "Rewards";

    /// <summary>
    /// Fills the requirement cells; returns whether every shown row is met. The counter stays
    /// up once met, next to the tick, so the player sees how many a completion will take.
    /// </summary>
    public static bool fillRequirements(Transform container, List<ItemCount> rows, string counterBgName)
    {
        Tools.enableGO(container, -1);
        var allMet = true;
        for (var i = 0; i < container.ChildCount && i < rows.Count; i++)
        {
            var cell = container.GetChild(i);
            var chip = displayOf(cell);
            if (chip == null) continue;
            var row = rows[i];
            chip.item = row.item;
            // The same two counts the completion takes by.
            var required = Task.requiredCount(row);
            var held = Task.heldCount(row.item);
            var met = held >= required;
            if (!met) allMet = false;
            var countText = cell.Find("CountText")?.GameObject;
            countText?.SetActive(true);
            cell.Find(counterBgName)?.GameObject.SetActive(true);
            var text = countText?.GetComponent<Text>();
            if (text != null) text.Value = counter(held, required);
            cell.GameObject.SetActive(true);
            chip.updateView();
            // A display chip shows the checkmark only for what the task has in hand.
            chip.showCheckmark(met);
        }
        return allMet;
    }

    /// <summary>Held over required, held capped at required: "3/3" rather than "5/3" once met.</summary>
    public static string counter(int held, int required) =>
        Math.Min(held, required).ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs of equal consecutive rewards: [A, A, B] is (A, 2), (B, 1).</summary>
    public static List<(Item Item, int Count)> runs(List<Item> rewards)
    {
        var result = new List<(Item, int)>();
        foreach (var item in rewards)
        {
            if (result.Count > 0 && result[^1].Item1 == item) result[^1] = (item, result[^1].Item2 + 1);
            else result.Add((item, 1));
        }
        return result;
    }

    /// <summary>One cell per run; a run of more than one shows how many it pays.</summary>
    public static void fillRewards(Transform container, List<Item> rewards)
    {
        Tools.enableGO(container, -1);
        var list = runs(rewards);
        for (var i = 0; i < container.ChildCount && i < list.Count; i++)
        {
            var cell = container.GetChild(i);
            var chip = displayOf(cell);
            if (chip == null) continue;
            chip.item = list[i].Item;
            var countText = cell.Find("CountText")?.GameObject;
            if (container.GameObject.Name == RewardsName) countText?.SetActive(list[i].Count > 1);
            var text = countText?.GetComponent<Text>();
            if (text != null) text.Value = "x" + list[i].Count.ToString(CultureInfo.InvariantCulture);
            cell.GameObject.SetActive(true);
            chip.updateView();
            chip.showCheckmark(false);
        }
    }

    /// <summary>
    /// Pays every authored reward at once, in the completion's own commit; a copy of each active
    /// cell's chip per reward of its run then flies from the cell to its counter or the storage.
    /// </summary>
    public static void claimRewards(Transform container, List<Item> rewards, Transform flightParent)
    {
        var list = runs(rewards);
        for (var i = 0; i < container.ChildCount && i < list.Count; i++)
        {
            var cell = container.GetChild(i);
            if (!cell.GameObject.ActiveSelf) continue;
            var chip = displayOf(cell);
            if (chip == null) continue;
            for (var k = 0; k < list[i].Count; k++)
            {
                var copy = GameObject.Instantiate(chip.GameObject, flightParent);
                copy.Transform.Position = cell.Position;
                copy.Transform.LocalScale = Vector3.One;
                copy.GetComponent<Chip>()!.claimPaid();
            }
        }
    }

    /// <summary>Sets a raised button usable or not; an unusable one shows grey, so the player sees why nothing happens.</summary>
    public static void setUsable(Button button, bool usable)
    {
        button.Interactable = usable;
        foreach (var image in button.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.GameObject.Name is "Face" or "Shadow") image.Material = usable ? Material.Default : Material.Greyed;
    }

    private static Chip? displayOf(Transform cell) => cell.Find("Chip")?.GameObject.GetComponent<Chip>();
}
