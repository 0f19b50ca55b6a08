namespace Engine;

/// <summary>
/// A clickable element. A click (press and release over the same button) raises <see cref="OnClick"/>
/// while the button is interactable and no canvas group above forbids interaction. Its target graphic
/// (the image on the same object unless set) shows the state: normal, highlighted under the pointer,
/// pressed (darker and slightly smaller) and disabled.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed, hovered;

    public Button() => OnClick = new UiEvent("button click");

    public UiEvent OnClick { get; }
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Scale of the target graphic while pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public bool IsPressed => pressed;
    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableFor(GameObject);

    public enum State { Normal, Highlighted, Pressed, Disabled }

    public State CurrentState => !IsInteractable ? State.Disabled : pressed ? State.Pressed : hovered ? State.Highlighted : State.Normal;

    public void OnPointerDown(PointerEventData eventData) { if (IsInteractable) pressed = true; }
    public void OnPointerUp(PointerEventData eventData) => pressed = false;
    public void OnPointerEnter(PointerEventData eventData) => hovered = true;
    public void OnPointerExit(PointerEventData eventData) => hovered = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        Runtime.Current.Service<AudioCues>().Click();
        OnClick.Invoke();
    }

    /// <summary>Raises the click as if pressed (for code and tests), when interactable.</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    // The look follows the state every frame; late so code changing Interactable in Update shows at once.
    protected internal override void LateUpdate() => ApplyLook();

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        ApplyLook();
    }

    private void ApplyLook()
    {
        var g = TargetGraphic;
        if (g == null) return;
        var state = CurrentState;
        g.StateTint = state switch
        {
            State.Disabled => DisabledColor,
            State.Pressed => PressedColor,
            State.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
        g.StateScale = state == State.Pressed ? PressedScale : 1f;
    }
}
