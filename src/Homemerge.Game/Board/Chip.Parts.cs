using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Board;

/// <summary>
/// The overlays a chip shows only now and then are made the first time it needs one, copied from the
/// prototypes beside the chip template; until then hiding one costs nothing. Reading a part
/// makes it, hidden, so every caller can treat it as always there.
/// </summary>
public sealed partial class Chip
{
    public const string SelectionPart = "SelectionIcon";
    public const string WebPart = "WebIcon";
    public const string BoxPart = "BoxIcon";
    public const string BubblePart = "BubbleIcon";
    public const string CheckmarkPart = "CheckmarkIcon";
    public const string RechargePart = "RechargeTimerIcon";
    public const string InfoPart = "InfoIcon";
    public const string BurstPart = "BurstPS";

    // A full chip's children in drawing order: the template's own and the parts between them.
    private static readonly string[] ChildOrder =
        { "Shadow", "Tile", SelectionPart, "Icon", WebPart, BoxPart, BubblePart, CheckmarkPart, RechargePart, InfoPart, BurstPart };

    /// <summary>Every overlay a chip can make.</summary>
    public static readonly string[] PartNames =
        { SelectionPart, WebPart, BoxPart, BubblePart, CheckmarkPart, RechargePart, InfoPart, BurstPart };

    private GameObject? selectionIcon_;
    private GameObject? webIcon_;
    private GameObject? boxIcon_;
    private GameObject? bubbleIcon_;
    private GameObject? checkmarkIcon_;
    private GameObject? rechargeTimerIcon_;
    private GameObject? infoIcon_;
    private GameObject? burstPS_;
    private Image? rechargeTimerIconOverlay_;
    private Text? rechargeTimeText_;

    public GameObject selectionIcon => part(SelectionPart);

    public GameObject webIcon => part(WebPart);

    public GameObject boxIcon => part(BoxPart);

    public GameObject bubbleIcon => part(BubblePart);

    public GameObject checkmarkIcon => part(CheckmarkPart);

    public GameObject rechargeTimerIcon => part(RechargePart);

    public GameObject infoIcon => part(InfoPart);

    public GameObject burstPS => part(BurstPart);

    public Image rechargeTimerIconOverlay => rechargeTimerIconOverlay_ ??= rechargeTimerIcon.Transform.Find("Dial/Filled")!.GameObject.GetComponent<Image>()!;

    public Text rechargeTimeText => rechargeTimeText_ ??= rechargeTimerIcon.Transform.Find("TimeText")!.GameObject.GetComponent<Text>()!;

    private ref GameObject? slot(string name)
    {
        switch (name)
        {
            case SelectionPart: return ref selectionIcon_;
            case WebPart: return ref webIcon_;
            case BoxPart: return ref boxIcon_;
            case BubblePart: return ref bubbleIcon_;
            case CheckmarkPart: return ref checkmarkIcon_;
            case RechargePart: return ref rechargeTimerIcon_;
            case InfoPart: return ref infoIcon_;
            default: return ref burstPS_;
        }
    }

    private GameObject part(string name)
    {
        ref var made = ref slot(name);
        return made ??= addPart(name);
    }

    /// <summary>Shows or hides a part, making it only when it is to be shown.</summary>
    private void showPart(string name, bool shown)
    {
        if (!shown && slot(name) == null) return;
        part(name).SetActive(shown);
    }

    public void showSelection(bool shown)
    {
        showPart(SelectionPart, shown);
        if (shown) Ui.HighContrastFrame.apply(part(SelectionPart));
    }

    public void showWeb(bool shown) => showPart(WebPart, shown);

    public void showCheckmark(bool shown) => showPart(CheckmarkPart, shown);

    public void showInfoIcon(bool shown) => showPart(InfoPart, shown);

    /// <summary>
    /// Hands over a part the chip made, for another chip to use; the chip forgets it, so a
    /// removed chip never reaches a part that has moved on.
    /// </summary>
    public GameObject? takePart(string name)
    {
        ref var made = ref slot(name);
        var part = made;
        made = null;
        if (name == RechargePart)
        {
            rechargeTimerIconOverlay_ = null;
            rechargeTimeText_ = null;
        }
        return part;
    }

    private GameObject addPart(string name)
    {
        var recycler = ItemsController.instance?.recycler
            ?? throw new InvalidOperationException("no chip part " + name + " without the board's items");
        // A removed chip's late calls get a part of their own that nothing reuses.
        var part = IsAlive ? recycler.newPart(name, Transform) : GameObject.Instantiate(recycler.partPrototype(name), Transform);
        part.Name = name;
        // Right after the last child that comes before it in a full chip.
        var rank = Array.IndexOf(ChildOrder, name);
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (ReferenceEquals(child, part.Transform)) continue;
            var childRank = Array.IndexOf(ChildOrder, child.GameObject.Name);
            if (childRank >= 0 && childRank < rank) index = i + 1;
        }
        part.Transform.SiblingIndex = index;
        return part;
    }
}
