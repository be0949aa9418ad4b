namespace Curbline.Platform;

/// <summary>A clickable rectangle bound to a component's method by name, with an optional int argument
/// (the option number of a screen's controller). It draws in its state's colour, tinting its texture.</summary>
public class UIButton : Widget
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Color normalColor = new(0.95f, 0.95f, 0.95f);
    [SerializeField] private Color hoverColor = new(1f, 1f, 0.85f);
    [SerializeField] private Color pressedColor = new(0.75f, 0.75f, 0.75f);
    [SerializeField] private Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    [SerializeField] private Texture2D? texture;
    [SerializeField] private UIText? label;
    [SerializeField] private Component? target;
    [SerializeField] private string methodName = "";
    [SerializeField] private int argument;
    [SerializeField] private bool hasArgument;

    public bool Interactable { get => interactable; set => interactable = value; }
    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color HoverColor { get => hoverColor; set => hoverColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }
    public Texture2D? Texture { get => texture; set => texture = value; }
    public UIText? Label { get => label; set => label = value; }

    public Component? Target { get => target; set => target = value; }
    public string MethodName { get => methodName; set => methodName = value ?? ""; }
    public int Argument { get => argument; set { argument = value; hasArgument = true; } }
    public bool HasArgument { get => hasArgument; set => hasArgument = value; }

    /// <summary>Raised after the bound method on every click (code-side hook-ups).</summary>
    public event Action<UIButton>? Clicked;

    /// <summary>Raised when a click lands on the button while it is not interactable (a locked level can say
    /// how to open it).</summary>
    public event Action<UIButton>? RefusedClick;

    /// <summary>Under the mouse and the topmost, this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pressed and not yet released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The colour it draws in now.</summary>
    public Color CurrentColor =>
        !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;

    public void Bind(Component target, string method)
    {
        this.target = target;
        methodName = method ?? "";
        hasArgument = false;
        argument = 0;
    }

    public void Bind(Component target, string method, int arg)
    {
        this.target = target;
        methodName = method ?? "";
        hasArgument = true;
        argument = arg;
    }

    /// <summary>Does what a click does: nothing when not interactable or hidden, else the bound method.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        UISystem.Of(Runtime).NoteClick(this);
        if (!string.IsNullOrEmpty(methodName)) MethodBinding.Invoke(target, methodName, hasArgument, argument, $"Button '{Path}'");
        Clicked?.Invoke(this);
    }

    internal void Refuse()
    {
        if (!interactable && IsActiveAndEnabled) RefusedClick?.Invoke(this);
    }
}
