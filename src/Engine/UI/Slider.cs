using System.Numerics;

namespace Halvane.Engine;

/// <summary>A value between a minimum and a maximum, shown by stretching a fill rect from the left.</summary>
public sealed class Slider : Behaviour
{
    [Serialized] float value;
    [Serialized] float minValue;
    [Serialized] float maxValue = 1f;
    [Serialized] bool wholeNumbers;
    [Serialized] RectTransform? fillRect;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The current value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => Constrain(value);
        set
        {
            float next = Constrain(value);
            bool changed = next != this.value;
            this.value = next;
            UpdateFill();
            if (changed)
            {
                ValueChanged?.Invoke(next);
            }
        }
    }

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>True rounds the value to integers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The rect whose right anchor follows the value (its left anchor is pinned at 0).</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateFill();
        }
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue);
            float hi = MathF.Max(minValue, maxValue);
            return hi > lo ? (Value - lo) / (hi - lo) : 0f;
        }
        set
        {
            float lo = MathF.Min(minValue, maxValue);
            float hi = MathF.Max(minValue, maxValue);
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    protected override void OnEnable() => UpdateFill();

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void UpdateFill()
    {
        if (fillRect is null)
        {
            return;
        }

        float n = NormalizedValue;
        Vector2 min = fillRect.AnchorMin;
        Vector2 max = fillRect.AnchorMax;
        var wantMin = new Vector2(0f, min.Y);
        var wantMax = new Vector2(n, max.Y);
        if (min != wantMin)
        {
            fillRect.AnchorMin = wantMin;
        }

        if (max != wantMax)
        {
            fillRect.AnchorMax = wantMax;
        }
    }
}
