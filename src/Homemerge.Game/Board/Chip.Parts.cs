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

    public GameObject boxIcon => boxIcon_ ??= addPart(BoxPart);

    public GameObject bubbleIcon => bubbleIcon_ ??= addPart(BubblePart);

    public GameObject checkmarkIcon => checkmarkIcon_ ??= addPart(CheckmarkPart);

    public GameObject rechargeTimerIcon => rechargeTimerIcon_ ??= addPart(RechargePart);

    public GameObject infoIcon => infoIcon_ ??= addPart(InfoPart);

    public GameObject burstPS => burstPS_ ??= addPart(BurstPart);

    public Image rechargeTimerIconOverlay => rechargeTimerIconOverlay_ ??= rechargeTimerIcon.Transform.Find("Dial/Filled")!.GameObject.GetComponent<Image>()!;

    public Text rechargeTimeText => rechargeTimeText_ ??= rechargeTimerIcon.Transform.Find("TimeText")!.GameObject.GetComponent<Text>()!;

    /// <summary>Shows or hides a part, making it only when it is to be shown.</summary>
    private void showPart(string name, bool shown)
    {
        var part = name switch
        {
            BoxPart => boxIcon_,
            BubblePart => bubbleIcon_,
            CheckmarkPart => checkmarkIcon_,
            RechargePart => rechargeTimerIcon_,
            InfoPart => infoIcon_,
            _ => burstPS_,
        };
        if (part == null && !shown) return;
        part ??= name switch
        {
            BoxPart => boxIcon,
            BubblePart => bubbleIcon,
            CheckmarkPart => checkmarkIcon,
            RechargePart => rechargeTimerIcon,
            InfoPart => infoIcon,
            _ => burstPS,
        };
        part.SetActive(shown);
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
