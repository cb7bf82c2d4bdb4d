using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A clickable node. A click runs the code listeners of <see cref="OnClick"/>, then the
/// template-authored <see cref="Clicks"/> bindings. While held the node shrinks to
/// <see cref="PressedScale"/> of its scale and gets its exact previous scale back on release,
/// on the pointer leaving, or when the button is switched off.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private bool _pressedLook;
    private Vector3 _scaleBeforePress;

    /// <summary>A button that is not interactable neither clicks nor shows the pressed look.</summary>
    public bool Interactable = true;

    /// <summary>Factor applied to the node's scale while held; 1 turns the pressed look off.</summary>
    public float PressedScale = 0.92f;

    /// <summary>Method bindings written in templates, called after the code listeners.</summary>
    public List<MethodBinding> Clicks = new();

    /// <summary>Code listeners of the click. Copies made from a template start with none.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>True while the pressed look is shown.</summary>
    public bool ShowsPressed => _pressedLook;

    /// <summary>Runs the click (listeners, then bindings) as if the player had clicked, when the
    /// button is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var log = Node.World?.Log;
        OnClick.Invoke(e => log?.Error($"click listener of '{Node.Name}' failed: {e}"));
        for (int i = 0; i < Clicks.Count; i++) Clicks[i]?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Interactable) ShowPressed();
    }

    public void OnPointerUp(PointerEventData eventData) => RestoreScale();

    public void OnPointerClick(PointerEventData eventData) => Click();

    // Sliding back onto the button while still holding it shows the pressed look again.
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Interactable && eventData.PressedNode == Node) ShowPressed();
    }

    public void OnPointerExit(PointerEventData eventData) => RestoreScale();

    protected internal override void OnDisabled() => RestoreScale();

    protected internal override void OnCloned(Component source)
    {
        OnClick = new UiEvent();
        _pressedLook = false;
        // A copy made while the source was held starts from the source's resting scale.
        if (source is Button b && b._pressedLook) Node.LocalScale = b._scaleBeforePress;
    }

    private void ShowPressed()
    {
        if (_pressedLook) return;
        _scaleBeforePress = Node.LocalScale;
        Node.LocalScale = _scaleBeforePress * PressedScale;
        _pressedLook = true;
    }

    private void RestoreScale()
    {
        if (!_pressedLook) return;
        _pressedLook = false;
        Node.LocalScale = _scaleBeforePress;
    }
}
