using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider's
/// own rectangle. The value is always clamped to the range (and rounded with <see cref="WholeNumbers"/>);
/// <see cref="OnValueChanged"/> fires only when the stored value actually changes. The optional fill and handle
/// rect transforms are re-anchored to show the value. The pointer reaches it through a raycast-target graphic on its
/// object or a child (its background image).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    /// <summary>Fired with the new value whenever it changes (by the player or by code).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Whether the pointer moves the slider.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The lower end of the range; the value is re-clamped when it changes.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value)) return;
            minValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The upper end of the range; the value is re-clamped when it changes.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value)) return;
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range; setting it fires <see cref="OnValueChanged"/> when it changes. NaN
    /// is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set
        {
            if (float.IsNaN(value)) return;
            Set(minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f), true);
        }
    }

    /// <summary>The bar showing the filled part; anchored from the minimum end to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The knob; anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value (clamped) without firing <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            float whole = MathF.Round(v, MidpointRounding.AwayFromZero);
            // A range holding no whole number (0.2..0.8) keeps the nearest end instead.
            v = MathF.Ceiling(lo) <= MathF.Floor(hi) ? Math.Clamp(whole, MathF.Ceiling(lo), MathF.Floor(hi)) : Math.Clamp(whole, lo, hi);
        }
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);

    void IDragHandler.OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    private void MoveTo(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        var r = RectTransform.RectOf(GameObject);
        float t = direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - canvasPoint.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.YMax - canvasPoint.Y) / r.Height : 0,
            _ => r.Height > 0 ? (canvasPoint.Y - r.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        OnValueChanged.Context = $"OnValueChanged of slider {GameObject.Path}";
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            (fillRect.AnchorMin, fillRect.AnchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(0, 0), new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, 1 - n), new Vector2(1, 1)),
                _ => (new Vector2(0, 0), new Vector2(1, n)),
            };
        }
        if (handleRect != null)
        {
            (handleRect.AnchorMin, handleRect.AnchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(n, 0), new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
                _ => (new Vector2(0, n), new Vector2(1, n)),
            };
        }
    }
}
