namespace Curbline.Platform;

/// <summary>A horizontal slider: dragging sets <see cref="Value"/> between the bounds; a change calls
/// <see cref="OnChangedMethod"/> on <see cref="Target"/> with the new value (float) when bound.</summary>
public class UISlider : Widget
{
    [SerializeField] private float value;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private bool interactable = true;
    [SerializeField] private Color trackColor = new(0.25f, 0.25f, 0.25f, 0.9f);
    [SerializeField] private Color fillColor = new(0.2f, 0.6f, 1f);
    [SerializeField] private Color handleColor = Color.White;
    [SerializeField] private Component? target;
    [SerializeField] private string onChangedMethod = "";

    public float MinValue { get => minValue; set { minValue = value; SetValue(this.value, notify: false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; SetValue(this.value, notify: false); } }
    public bool WholeNumbers { get => wholeNumbers; set => wholeNumbers = value; }
    public bool Interactable { get => interactable; set => interactable = value; }
    public Color TrackColor { get => trackColor; set => trackColor = value; }
    public Color FillColor { get => fillColor; set => fillColor = value; }
    public Color HandleColor { get => handleColor; set => handleColor = value; }
    public Component? Target { get => target; set => target = value; }
    public string OnChangedMethod { get => onChangedMethod; set => onChangedMethod = value ?? ""; }

    /// <summary>The value, kept within the bounds; setting it notifies when it changes.</summary>
    public float Value { get => value; set => SetValue(value, notify: true); }

    /// <summary>0..1 position of the value between the bounds.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public event Action<UISlider, float>? Changed;

    /// <summary>Sets the value without notifying (loading settings).</summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (!notify) return;
        MethodBinding.InvokeFloat(target, onChangedMethod, v, $"Slider '{Path}'");
        Changed?.Invoke(this, v);
    }

    /// <summary>Sets the value from a window x position over the slider (dragging).</summary>
    public void DragTo(float screenX)
    {
        var r = ScreenRect;
        if (r.Width <= 0) return;
        NormalizedValue = (screenX - r.X) / r.Width;
    }
}
