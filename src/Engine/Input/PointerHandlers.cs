namespace Engine.Input;

// Pointer handlers a component implements to receive events from the EventSystem. An event goes
// to the nearest node, from the hit node up its parents, that has an active and enabled component
// implementing the handler; every such component of that node receives it.

/// <summary>The pointer went down on this node (or a child without its own press handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on this node was released (wherever it is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released on this node.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer came over this node.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this node, or was lifted while over it.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A press on this node moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The pointer moved during a drag that began on this node.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>A drag that began on this node ended (the pointer was released).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A drag ended with the pointer released over this node.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }
