namespace Curbline.Platform;

/// <summary>A button that reports being held (on-screen throttle, brake, steering, boost). While held it can
/// drive a named input axis; press and release can each call a method of <see cref="Target"/> by name.</summary>
public class UIHoldButton : Widget
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Color normalColor = new(1f, 1f, 1f, 0.6f);
    [SerializeField] private Color pressedColor = new(1f, 1f, 1f, 0.9f);
    [SerializeField] private Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.4f);
    [SerializeField] private Texture2D? texture;
    [SerializeField] private UIText? label;
    [SerializeField] private Component? target;
    [SerializeField] private string pressMethod = "";
    [SerializeField] private string releaseMethod = "";
    [SerializeField] private string axisName = "";
    [SerializeField] private float axisValue = 1f;
    private bool held;

    public bool Interactable { get => interactable; set { interactable = value; if (!value) Release(); } }
    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }
    public Texture2D? Texture { get => texture; set => texture = value; }
    public UIText? Label { get => label; set => label = value; }
    public Component? Target { get => target; set => target = value; }
    public string PressMethod { get => pressMethod; set => pressMethod = value ?? ""; }
    public string ReleaseMethod { get => releaseMethod; set => releaseMethod = value ?? ""; }

    /// <summary>An input axis ("Horizontal", "Vertical") set to <see cref="AxisValue"/> while held.</summary>
    public string AxisName { get => axisName; set => axisName = value ?? ""; }
    public float AxisValue { get => axisValue; set => axisValue = Math.Clamp(value, -1f, 1f); }

    public bool IsHeld => held;

    public Color CurrentColor => !interactable ? disabledColor : held ? pressedColor : normalColor;

    public event Action<UIHoldButton>? Pressed;
    public event Action<UIHoldButton>? Released;

    public void BindPress(Component target, string method)
    {
        this.target = target;
        pressMethod = method ?? "";
    }

    public void BindRelease(Component target, string method)
    {
        this.target = target;
        releaseMethod = method ?? "";
    }

    public void Press()
    {
        if (held || !interactable || !IsActiveAndEnabled) return;
        held = true;
        if (axisName.Length > 0) Runtime.Input.SetVirtualAxis(axisName, axisValue);
        MethodBinding.Invoke(target, pressMethod, false, 0, $"Hold button '{Path}'");
        Pressed?.Invoke(this);
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        if (axisName.Length > 0)
        {
            var input = Runtime.Input;
            // Leave the axis alone when another hold button took it over meanwhile.
            if (input.GetAxisDefinition(axisName).Virtual == axisValue) input.SetVirtualAxis(axisName, 0);
        }
        MethodBinding.Invoke(target, releaseMethod, false, 0, $"Hold button '{Path}'");
        Released?.Invoke(this);
    }

    // Hiding a held button (a dialogue opens) lets go of it.
    protected internal override void OnDisable() => Release();
}
