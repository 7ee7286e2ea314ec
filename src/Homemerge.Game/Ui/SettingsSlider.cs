using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// A volume of the settings: a bar with a knob that a press or a drag sets, and - and + buttons
/// beside it for a step at a time (the keys and the focus ring reach those). Its value shows in
/// per cent too, so it is read without telling the fill's colour.
/// </summary>
public sealed class SettingsSlider : Component, IPointerDownHandler, IDragHandler
{
    public Image? fill;
    public RectTransform? knob;
    public Text? valueText;
    public Action<float>? onChange;

    public float value { get; private set; }

    public void show(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        if (fill != null) fill.FillAmount = value;
        if (knob != null && Transform is RectTransform bar) knob.AnchoredPosition = new Vector2((value - 0.5f) * bar.Size.X, 0);
        if (valueText != null) valueText.Value = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void step(int direction) => set(MathF.Round((value + direction * PlayerSettings.VolumeStep) * 10f) / 10f);

    public void OnPointerDown(PointerEventData data) => setAt(data.Position);

    public void OnDrag(PointerEventData data) => setAt(data.Position);

    private void setAt(Vector2 point)
    {
        if (Transform is not RectTransform bar) return;
        var (min, max) = bar.WorldRect();
        if (max.X <= min.X) return;
        // Whole per cents, so a drag writes a value that reads back as shown.
        set(MathF.Round((point.X - min.X) / (max.X - min.X) * 100f) / 100f);
    }

    private void set(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        show(v);
        onChange?.Invoke(v);
    }
}
