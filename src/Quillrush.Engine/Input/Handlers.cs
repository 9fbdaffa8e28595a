namespace Quillrush.Engine.Input;

// Components implement the events they care about; the input system finds the nearest handler at or above
// the top-most hit graphic.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Press and release on the same object, with no drag taken by another object in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Sent when the pointer comes over the object, pressed or not (a finger sliding over board tiles).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The keyboard focus: receives typed characters and keys while selected.</summary>
public interface ITextInputHandler
{
    void OnTextInput(char character);

    void OnKeyDown(Microsoft.Xna.Framework.Input.Keys key);

    void OnFocusChanged(bool focused);
}
