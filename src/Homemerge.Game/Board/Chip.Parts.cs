using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Board;

/// <summary>
/// The overlays a chip seldom shows are made the first time it needs one, copied from the
/// prototypes beside the chip template; until then hiding one costs nothing. Reading a part
/// makes it, hidden, so every caller can treat it as always there.
/// </summary>
public sealed partial class Chip
{
    public const string BoxPart = "BoxIcon";
    public const string BubblePart = "BubbleIcon";
    public const string CheckmarkPart = "CheckmarkIcon";
    public const string RechargePart = "RechargeTimerIcon";
    public const string InfoPart = "InfoIcon";
    public const string BurstPart = "BurstPS";

    // The full chip's order of the parts, drawn after the web and under nothing else.
    private static readonly string[] PartOrder = { BoxPart, BubblePart, CheckmarkPart, RechargePart, InfoPart, BurstPart };

    private GameObject? boxIcon_;
    private GameObject? bubbleIcon_;
    private GameObject? checkmarkIcon_;
    private GameObject? rechargeTimerIcon_;
    private GameObject? infoIcon_;
    private GameObject? burstPS_;
    private Image? rechargeTimerIconOverlay_;
    private Text? rechargeTimeText_;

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

    public void showCheckmark(bool shown) => showPart(CheckmarkPart, shown);

    public void showInfoIcon(bool shown) => showPart(InfoPart, shown);

    private GameObject addPart(string name)
    {
        var prototype = ItemsController.instance?.chipParts?.Transform.Find(name)
            ?? throw new InvalidOperationException("no chip part " + name + " beside the chip template");
        var part = GameObject.Instantiate(prototype.GameObject, Transform);
        part.Name = name;
        var index = webIcon.Transform.SiblingIndex + 1;
        var rank = Array.IndexOf(PartOrder, name);
        for (var i = 0; i < rank; i++)
        {
            var earlier = Transform.Find(PartOrder[i]);
            if (earlier != null) index = Math.Max(index, earlier.SiblingIndex + 1);
        }
        part.Transform.SiblingIndex = index;
        return part;
    }
}
