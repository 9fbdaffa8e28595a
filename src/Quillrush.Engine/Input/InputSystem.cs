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
    private readonly List<SceneObject> _hoverChain = [];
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
        data.PressTarget = Send<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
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
                Send<IPointerUpHandler>(data.PressTarget, data, static (h, d) => h.OnPointerUp(d), climb: false);
                data.PressTarget = null;
            }

            if (data.ClickTarget != data.DragTarget)
            {
                data.ClickTarget = null;
            }

            Send<IBeginDragHandler>(data.DragTarget, data, static (h, d) => h.OnBeginDrag(d), climb: false);
        }

        if (data.IsDragging)
        {
            Send<IDragHandler>(data.DragTarget, data, static (h, d) => h.OnDrag(d), climb: false);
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
            Send<IPointerUpHandler>(data.PressTarget, data, static (h, d) => h.OnPointerUp(d), climb: false);
        }

        var releasedOn = HandlerObject<IPointerClickHandler>(data.Hovered.FirstOrDefault());
        if (data.ClickTarget != null && releasedOn == data.ClickTarget && !(data.IsDragging && data.DragTarget == data.ClickTarget))
        {
            Send<IPointerClickHandler>(data.ClickTarget, data, static (h, d) => h.OnPointerClick(d), climb: false);
        }

        if (data.IsDragging && data.DragTarget != null)
        {
            Send<IEndDragHandler>(data.DragTarget, data, static (h, d) => h.OnEndDrag(d), climb: false);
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
        Send<IScrollHandler>(data.Hovered.FirstOrDefault(), data, static (h, d) => h.OnScroll(d));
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

    /// <summary>Runs on every pointer move, so an unchanged hover allocates nothing.</summary>
    private void UpdateHover(PointerEventData data)
    {
        var hit = Raycaster.TopMost(Scene, data.Position);
        _hoverChain.Clear();
        for (var node = hit?.SceneObject; node != null; node = node.Parent)
        {
            _hoverChain.Add(node);
        }

        if (!SameObjects(_hoverChain, data.Hovered))
        {
            ChangeHover(data, _hoverChain);
        }
    }

    /// <summary>
    /// Exits for what the pointer left, then enters (outermost first) for what it reached. The pointer crosses
    /// letters on every move, so the objects handlers are called for are copied to pooled arrays, not new lists.
    /// </summary>
    private static void ChangeHover(PointerEventData data, List<SceneObject> chain)
    {
        var pool = System.Buffers.ArrayPool<SceneObject>.Shared;
        var left = pool.Rent(data.Hovered.Count);
        var entered = pool.Rent(chain.Count);
        try
        {
            // Objects of a sub-scene have no parent link into the main scene; the chain simply ends there.
            var leftCount = 0;
            foreach (var node in data.Hovered)
            {
                if (!chain.Contains(node))
                {
                    left[leftCount++] = node;
                }
            }

            var enteredCount = 0;
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                if (!data.Hovered.Contains(chain[i]))
                {
                    entered[enteredCount++] = chain[i];
                }
            }

            for (var i = 0; i < leftCount; i++)
            {
                Send<IPointerExitHandler>(left[i], data, static (h, d) => h.OnPointerExit(d), climb: false);
            }

            data.Hovered.Clear();
            data.Hovered.AddRange(chain);

            for (var i = 0; i < enteredCount; i++)
            {
                Send<IPointerEnterHandler>(entered[i], data, static (h, d) => h.OnPointerEnter(d), climb: false);
            }
        }
        finally
        {
            pool.Return(left, clearArray: true);
            pool.Return(entered, clearArray: true);
        }
    }

    private static bool SameObjects(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    private static void ClearHover(PointerEventData data)
    {
        foreach (var left in data.Hovered.ToList())
        {
            Send<IPointerExitHandler>(left, data, static (h, d) => h.OnPointerExit(d), climb: false);
        }

        data.Hovered.Clear();
    }

    private static SceneObject? HandlerObject<T>(SceneObject? start)
        where T : class
    {
        for (var node = start; node != null; node = node.Parent)
        {
            if (node.ActiveInHierarchy && HasEnabled<T>(node))
            {
                return node;
            }
        }

        return null;
    }

    private static bool HasEnabled<T>(SceneObject node)
        where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Calls the handlers of the nearest object at or above <paramref name="start"/> that has one; returns that object.
    /// Drags send on every move, so the call is a static lambda given the event and the components are copied to a pooled array.
    /// </summary>
    private static SceneObject? Send<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call, bool climb = true)
        where T : class
    {
        var target = climb ? HandlerObject<T>(start) : start;
        if (target == null || !target.ActiveInHierarchy)
        {
            return null;
        }

        // Handlers may add or remove components, so they run over a copy.
        var count = target.Components.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                components[i] = target.Components[i];
            }

            for (var i = 0; i < count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler, data);
                    }
                    catch (Exception e)
                    {
                        Logger.Error($"{typeof(T).Name} of '{target.Name}' failed: {e}");
                    }
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        return target;
    }
}

/// <summary>A device the input system reads once per frame (the desktop host's mouse, keyboard and touch).</summary>
public interface IInputSource
{
    void Poll(InputSystem input);
}
