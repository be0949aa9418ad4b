namespace Curbline.Platform;

/// <summary>One on-screen input of the car controller (gas, brake, steer left, steer right, handbrake): it
/// sits beside a <see cref="UIHoldButton"/> and reads 0..1, rising while the button is held and falling back
/// when it is let go, so a tap on a pedal does not slam it.</summary>
public sealed class CarControllerInput : Behaviour
{
    /// <summary>Rise and fall per second.</summary>
    public float Sensitivity = 6f;
    public float Gravity = 8f;
    private float value;
    private UIHoldButton? button;

    /// <summary>Held from code (tests, an autopilot) as if the button were pressed.</summary>
    public bool Held;

    public float Value => value;

    public bool Pressed => Held || (Button?.IsHeld ?? false);

    private UIHoldButton? Button
    {
        get
        {
            if (!button.IsAlive()) button = GetComponent<UIHoldButton>();
            return button;
        }
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        value = Pressed ? Mathf.MoveTowards(value, 1f, Sensitivity * dt) : Mathf.MoveTowards(value, 0f, Gravity * dt);
    }

    // A hidden control (a dialogue opens, the steering mode changes) lets go.
    protected internal override void OnDisable() => value = 0f;
}

/// <summary>The car controller's on-screen steering wheel: a slider from -1 to 1 beside this component that
/// springs back to the centre when let go.</summary>
public sealed class CarSteeringWheel : Behaviour
{
    public UISlider? wheel;
    public float ReturnSpeed = 3f;

    public float Value => wheel.IsAlive() ? Mathf.Clamp(wheel.Value, -1f, 1f) : 0f;

    protected internal override void Awake()
    {
        if (!wheel.IsAlive()) wheel = GetComponent<UISlider>() ?? GetComponentInChildren<UISlider>(true);
    }

    protected internal override void Update()
    {
        if (!wheel.IsAlive()) return;
        bool dragging = UISystem.Of(Runtime).PressedWidget == wheel;
        if (!dragging && wheel.Value != 0f)
            wheel.SetValueWithoutNotify(Mathf.MoveTowards(wheel.Value, 0f, ReturnSpeed * Time.UnscaledDeltaTime));
    }

    protected internal override void OnDisable()
    {
        if (wheel.IsAlive()) wheel.SetValueWithoutNotify(0f);
    }
}
