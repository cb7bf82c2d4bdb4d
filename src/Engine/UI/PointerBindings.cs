using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Template-authored method bindings run when the node is pressed, released and clicked
/// (e.g. a long press timed between Down and Up).</summary>
public sealed class PointerBindings : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<MethodBinding> Down = new();
    public List<MethodBinding> Up = new();
    public List<MethodBinding> Click = new();

    public void OnPointerDown(PointerEventData eventData) => Run(Down);
    public void OnPointerUp(PointerEventData eventData) => Run(Up);
    public void OnPointerClick(PointerEventData eventData) => Run(Click);

    private static void Run(List<MethodBinding> bindings)
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i]?.Invoke();
    }
}
