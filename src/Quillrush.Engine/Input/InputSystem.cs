using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.Input;

/// <summary>
/// Turns raw pointer and keyboard events (from a host's devices, or from tests) into handler calls on the
/// scene's widgets. Mouse and touch are the same thing here: pointer 0 is the mouse or the first finger.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Canvas pixels a pressed pointer must travel before it counts as a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<IInputSource> _sources = [];
    private readonly List<Func<bool>> _backInterceptors = [];
    private ITextInputHandler? _focus;

    private bool _shiftHeld;

    public InputSystem(Scene.Scene scene)
    {
        Scene = scene;
        KeyboardFocus = new KeyboardFocus(scene);
    }

    /// <summary>The button Tab moved to, which Enter or Space press.</summary>
    public KeyboardFocus KeyboardFocus { get; }

    /// <summary>Enter or Space with no button focused and no text field taking them: the screen's main action (a dialogue reads on).</summary>
    public event Action? Confirm;

    public Scene.Scene Scene { get; }

    /// <summary>Escape (or a phone's back button): the game goes back one screen.</summary>
    public event Action? Back;

    public event Action<Keys>? KeyPressed;

    /// <summary>A character typed while no text field has the focus (a battle traces letters).</summary>
    public event Action<char>? Typed;

    public event Action<Keys>? KeyReleased;

    public ITextInputHandler? Focus => _focus;

    /// <summary>Counts every pointer, key and text event: a change means the player did something since it was last read.</summary>
    public long Activity { get; private set; }

    /// <summary>Reads the given device sources each frame before behaviours update.</summary>
    public void Attach(FrameLoop loop, params IInputSource[] sources)
    {
        _sources.AddRange(sources);
        loop.BeforeUpdate += Poll;
    }

    public void Poll()
    {
        foreach (var source in _sources)
        {
            source.Poll(this);
        }

        DropDestroyedFocus();
    }

    public PointerEventData? Pointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public void PointerDown(Vector2 canvasPoint, int pointerId = 0)
    {
        KeyboardFocus.Clear();
        var data = PointerData(pointerId);
        if (data.IsPressed)
        {
            PointerUp(canvasPoint, pointerId);
        }

        data.Delta = canvasPoint - data.Position;
        data.Position = canvasPoint;
        UpdateHover(data);
        data.IsPressed = true;
        data.IsDragging = false;
        data.PressPosition = canvasPoint;
        data.DragTarget = null;

        var hit = data.Hovered.FirstOrDefault();
        data.PressTarget = Send<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        data.ClickTarget = HandlerObject<IPointerClickHandler>(hit);
        data.DragTarget = HandlerObject<IDragHandler>(hit);
        SetFocus(HandlerObject<ITextInputHandler>(hit)?.GetComponent<ITextInputHandler>());
    }

    public void PointerMove(Vector2 canvasPoint, int pointerId = 0)
    {
        var data = PointerData(pointerId);
        data.Delta = canvasPoint - data.Position;
        data.Position = canvasPoint;
        UpdateHover(data);
        if (!data.IsPressed || data.DragTarget == null)
        {
            return;
        }

        if (!data.IsDragging && Vector2.Distance(canvasPoint, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;

            // A drag taken by an object other than the one pressed (a list scrolled from a button) cancels the press.
            if (data.PressTarget != null && data.PressTarget != data.DragTarget)
            {
                Send<IPointerUpHandler>(data.PressTarget, h => h.OnPointerUp(data), climb: false);
                data.PressTarget = null;
            }

            if (data.ClickTarget != data.DragTarget)
            {
                data.ClickTarget = null;
            }

            Send<IBeginDragHandler>(data.DragTarget, h => h.OnBeginDrag(data), climb: false);
        }

        if (data.IsDragging)
        {
            Send<IDragHandler>(data.DragTarget, h => h.OnDrag(data), climb: false);
        }
    }

    public void PointerUp(Vector2 canvasPoint, int pointerId = 0)
    {
        var data = PointerData(pointerId);
        if (!data.IsPressed)
        {
            return;
        }

        data.Delta = canvasPoint - data.Position;
        data.Position = canvasPoint;
        UpdateHover(data);
        data.IsPressed = false;
        if (data.PressTarget != null)
        {
            Send<IPointerUpHandler>(data.PressTarget, h => h.OnPointerUp(data), climb: false);
        }

        var releasedOn = HandlerObject<IPointerClickHandler>(data.Hovered.FirstOrDefault());
        if (data.ClickTarget != null && releasedOn == data.ClickTarget && !(data.IsDragging && data.DragTarget == data.ClickTarget))
        {
            Send<IPointerClickHandler>(data.ClickTarget, h => h.OnPointerClick(data), climb: false);
        }

        if (data.IsDragging && data.DragTarget != null)
        {
            Send<IEndDragHandler>(data.DragTarget, h => h.OnEndDrag(data), climb: false);
        }

        data.IsDragging = false;
        data.PressTarget = null;
        data.DragTarget = null;
        data.ClickTarget = null;

        // A finger that lifts leaves; a mouse stays where it is.
        if (pointerId != 0)
        {
            ClearHover(data);
            _pointers.Remove(pointerId);
        }
    }

    /// <summary>The wheel over a point; positive moves the content up, like dragging it up.</summary>
    public void Scroll(Vector2 canvasPoint, float delta, int pointerId = 0)
    {
        var data = PointerData(pointerId);
        data.Position = canvasPoint;
        data.ScrollDelta = delta;
        UpdateHover(data);
        Send<IScrollHandler>(data.Hovered.FirstOrDefault(), h => h.OnScroll(data));
        data.ScrollDelta = 0;
    }

    public void KeyDown(Keys key)
    {
        Activity++;
        if (key is Keys.LeftShift or Keys.RightShift)
        {
            _shiftHeld = true;
        }
        else if (key == Keys.Tab)
        {
            KeyboardFocus.Move(backwards: _shiftHeld);
            return;
        }
        else if (key is Keys.Enter or Keys.Space && _focus == null)
        {
            if (KeyboardFocus.Press())
            {
                return;
            }

            KeyPressed?.Invoke(key);
            Confirm?.Invoke();
            return;
        }

        KeyPressed?.Invoke(key);
        if (key == Keys.Escape)
        {
            // The latest interceptor first: something small on screen (typed letters) goes before the screen itself.
            if (!_backInterceptors.AsEnumerable().Reverse().ToList().Any(intercept => intercept()))
            {
                Back?.Invoke();
            }

            return;
        }

        _focus?.OnKeyDown(key);
    }

    public void KeyUp(Keys key)
    {
        if (key is Keys.LeftShift or Keys.RightShift)
        {
            _shiftHeld = false;
        }

        KeyReleased?.Invoke(key);
    }

    public void TextInput(char character)
    {
        Activity++;
        DropDestroyedFocus();
        if (_focus != null)
        {
            _focus.OnTextInput(character);
        }
        else if (!char.IsControl(character) && character != ' ')
        {
            KeyboardFocus.Clear();
            Typed?.Invoke(character);
        }
    }

    /// <summary>Lets <paramref name="intercept"/> take Escape before it goes back a screen: it returns true when it used it.</summary>
    public IDisposable InterceptBack(Func<bool> intercept)
    {
        _backInterceptors.Add(intercept);
        return R3.Disposable.Create(() => _backInterceptors.Remove(intercept));
    }

    public void SetFocus(ITextInputHandler? handler)
    {
        if (ReferenceEquals(handler, _focus))
        {
            return;
        }

        var old = _focus;
        _focus = handler;
        old?.OnFocusChanged(false);
        handler?.OnFocusChanged(true);
    }

    private void DropDestroyedFocus()
    {
        if (_focus is Component { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }
    }

    private PointerEventData PointerData(int pointerId)
    {
        Activity++;
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(pointerId);
            _pointers[pointerId] = data;
        }

        return data;
    }

    private void UpdateHover(PointerEventData data)
    {
        var hit = Raycaster.TopMost(Scene, data.Position);
        var chain = new List<SceneObject>();
        for (var node = hit?.SceneObject; node != null; node = node.Parent)
        {
            chain.Add(node);
        }

        // Objects of a sub-scene have no parent link into the main scene; the chain simply ends there.
        foreach (var left in data.Hovered.Where(o => !chain.Contains(o)).ToList())
        {
            Send<IPointerExitHandler>(left, h => h.OnPointerExit(data), climb: false);
        }

        var entered = chain.Where(o => !data.Hovered.Contains(o)).Reverse().ToList();
        data.Hovered.Clear();
        data.Hovered.AddRange(chain);
        foreach (var node in entered)
        {
            Send<IPointerEnterHandler>(node, h => h.OnPointerEnter(data), climb: false);
        }
    }

    private static void ClearHover(PointerEventData data)
    {
        foreach (var left in data.Hovered.ToList())
        {
            Send<IPointerExitHandler>(left, h => h.OnPointerExit(data), climb: false);
        }

        data.Hovered.Clear();
    }

    private static SceneObject? HandlerObject<T>(SceneObject? start)
        where T : class
    {
        for (var node = start; node != null; node = node.Parent)
        {
            if (node.ActiveInHierarchy && node.Components.Any(c => c is T && c.IsActiveAndEnabled))
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>Calls the handlers of the nearest object at or above <paramref name="start"/> that has one; returns that object.</summary>
    private static SceneObject? Send<T>(SceneObject? start, Action<T> call, bool climb = true)
        where T : class
    {
        var target = climb ? HandlerObject<T>(start) : start;
        if (target == null || !target.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Logger.Error($"{typeof(T).Name} of '{target.Name}' failed: {e}");
                }
            }
        }

        return target;
    }
}

/// <summary>A device the input system reads once per frame (the desktop host's mouse, keyboard and touch).</summary>
public interface IInputSource
{
    void Poll(InputSystem input);
}
