/*
 * Shows one on/off state through the track's colour, the label's word and the knob's side,
 * skipping whichever of these parts is null.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>An on/off switch of the settings popup: a pill that is green when on, its knob on the side of the state.</summary>
public sealed class SettingsSwitch : Component
{
    public const float KnobTravel = 68f;
    public static readonly Color OnColor = Theme.Buy;
    public static readonly Color OffColor = Theme.InkSoft;

    public Image? track;
    public RectTransform? knob;
    public Text? label;

    public bool isOn { get; private set; }

    public void show(bool on, bool animate)
    {
        isOn = on;
        if (track != null) track.Color = on ? OnColor : OffColor;
        if (label != null)
        {
            label.Value = on ? "On" : "Off";
            // The label sits on the side the knob leaves free: when on, the label is at x = -34
            // and the knob at 68.
            if (label.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(on ? -KnobTravel / 2 : KnobTravel / 2, 0);
        }
        if (knob == null) return;
        var x = on ? KnobTravel : -KnobTravel;
        // A slide still under way is ended first, or it would go on moving the knob after the new
        // state is set.
        TweenRunner.Kill(knob, complete: true);
        if (animate) TweenRunner.AnchorPos(knob, new Vector2(x, 0), 0.12f).Recycled();
        else knob.AnchoredPosition = new Vector2(x, 0);
    }
}
