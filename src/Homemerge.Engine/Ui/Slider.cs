/*
 * Clamps a value to its bounds and hands its share of the range to an image, only when Value is
 * set: set the bounds and FillImage first.
 */
namespace Homemerge.Engine.Ui;

/// <summary>A progress bar: the fill image shows <see cref="Value"/> of <see cref="MaxValue"/>.</summary>
public sealed class Slider : Scene.Component
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public Image? FillImage { get; set; }

    public float Value
    {
        get => value;
        set
        {
            // Math.Clamp throws if MinValue is above MaxValue.
            this.value = Math.Clamp(value, MinValue, MaxValue);
            if (FillImage != null) FillImage.FillAmount = Normalized;
        }
    }

    /// <summary>
    /// Bounds 10 and 30 with value 15 give 5 / 20 = 0.25; an empty range gives 0, avoiding a
    /// division by zero.
    /// </summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
}
