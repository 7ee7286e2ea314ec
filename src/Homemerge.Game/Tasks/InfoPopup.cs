using System.Globalization;
using System.Text;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;

namespace Homemerge.Game.Tasks;

/// <summary>
/// The chain of one chip's item type, level by level: levels the player has reached or a task
/// asks for show their picture, the others stay covered.
/// </summary>
public sealed class InfoPopup : Component
{
    public static Chip? infoChip;

    public const int MaxDropsShown = 7;

    public Text? titleText;
    public Transform? cellsGroup;
    public Text? hintText;
    public Transform? dropsRow;

    static InfoPopup() => ProcessState.Register(() => infoChip = null);

    protected override void OnEnable() => draw();

    public void draw()
    {
        var chip = infoChip is { IsAlive: true } ? infoChip : Chip.instance;
        infoChip = null;
        if (chip == null || cellsGroup == null) return;
        var type = chip.item.type;
        if (titleText != null) titleText.Value = chainTitle(type.ToString());

        var chain = ItemsController.items.Where(i => i.type == type).OrderBy(i => i.level).ToList();
        var reached = chip.maxLevelOpened;
        for (var i = 0; i < cellsGroup.ChildCount; i++)
        {
            var cell = cellsGroup.GetChild(i);
            if (i >= chain.Count)
            {
                cell.GameObject.SetActive(false);
                continue;
            }
            var item = chain[i];
            var known = item.level <= reached || ItemsController.isRequiredByActiveTask(item);
            cell.Find("Active")?.GameObject.SetActive(known);
            cell.Find("Inactive")?.GameObject.SetActive(!known);
            if (known)
            {
                var icon = cell.Find("Active/Icon")?.GameObject.GetComponent<Image>();
                if (icon != null) icon.Sprite = item.icon;
                var level = cell.Find("Active/LevelText")?.GameObject.GetComponent<Text>();
                if (level != null) level.Value = item.level.ToString(CultureInfo.InvariantCulture);
            }
            cell.Find("Active/Current")?.GameObject.SetActive(known && ReferenceEquals(item, chip.item));
            cell.GameObject.SetActive(true);
        }
        drawDrops(chip.item);
    }

    /// <summary>Everything a source can give, fixed chain first, each item once.</summary>
    public static List<Item> dropsOf(Item source)
    {
        var list = new List<Item>();
        foreach (var item in source.hardDropChain)
            if (!list.Contains(item)) list.Add(item);
        foreach (var row in source.drops)
            if (row.percent > 0 && !list.Contains(row.item)) list.Add(row.item);
        return list;
    }

    private void drawDrops(Item item)
    {
        if (dropsRow == null) return;
        var drops = item.isSource ? dropsOf(item) : new List<Item>();
        dropsRow.GameObject.SetActive(drops.Count > 0);
        hintText?.GameObject.SetActive(drops.Count == 0);
        var slot = 0;
        for (var i = 0; i < dropsRow.ChildCount; i++)
        {
            var icon = dropsRow.GetChild(i).GameObject.GetComponent<Image>();
            // Only children named Drop that carry an Image use up a slot. With 9 drops and 10 such
            // children, the first 7 get icons and the last 3 are hidden.
            if (icon == null || dropsRow.GetChild(i).GameObject.Name != "Drop") continue;
            var shown = slot < drops.Count && slot < MaxDropsShown;
            if (shown) icon.Sprite = drops[slot].icon;
            icon.GameObject.SetActive(shown);
            slot++;
        }
    }

    // Chains whose saved type name is not what the player calls them.
    private static readonly Dictionary<string, string> ShownChainNames = new() { ["Exp"] = "Stars" };

    /// <summary>The chain's name as the popup's title shows it: its shown name, or its type name spaced into words.</summary>
    public static string chainTitle(string type) => ShownChainNames.TryGetValue(type, out var shown) ? shown : spacedTitle(type);

    /// <summary>"PaintBrush" reads " Paint Brush": a space before every capital.</summary>
    public static string spacedTitle(string name)
    {
        var b = new StringBuilder(name.Length * 2);
        foreach (var c in name)
        {
            if (char.IsUpper(c)) b.Append(' ');
            b.Append(c);
        }
        return b.ToString();
    }
}
