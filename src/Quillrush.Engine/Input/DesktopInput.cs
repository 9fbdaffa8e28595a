using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillrush.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Input;

/// <summary>
/// Reads MonoGame's mouse, keyboard and touch state once a frame and feeds the changes to the input system.
/// Window pixels are mapped to canvas pixels by the host's letterbox fit.
/// </summary>
public sealed class DesktopInput(Func<Vector2, Vector2> windowToCanvas, Func<bool> windowHasFocus) : IInputSource
{
    private const float WheelNotch = 120f;

    private MouseState _mouse;
    private bool _mouseSeen;
    private Keys[] _keys = [];

    public void Poll(InputSystem input)
    {
        PollMouse(input);
        PollTouch(input);
        PollKeyboard(input);
    }

    private void PollMouse(InputSystem input)
    {
        var state = Mouse.GetState();
        var point = windowToCanvas(new Vector2(state.X, state.Y));
        if (!_mouseSeen)
        {
            _mouse = state;
            _mouseSeen = true;
        }

        if (state.X != _mouse.X || state.Y != _mouse.Y)
        {
            input.PointerMove(point);
        }

        var wasDown = _mouse.LeftButton == ButtonState.Pressed;
        var isDown = state.LeftButton == ButtonState.Pressed;
        if (isDown != wasDown)
        {
            // A press and release within one frame are never seen: a driver (the window tests) waits for these.
            Logger.Debug(isDown ? "Mouse pressed" : "Mouse released");
        }

        if (isDown && !wasDown && windowHasFocus())
        {
            input.PointerDown(point);
        }
        else if (!isDown && wasDown)
        {
            input.PointerUp(point);
        }

        var wheel = state.ScrollWheelValue - _mouse.ScrollWheelValue;
        if (wheel != 0)
        {
            input.Scroll(point, -wheel / WheelNotch);
        }

        _mouse = state;
    }

    private void PollTouch(InputSystem input)
    {
        foreach (var touch in TouchPanel.GetState())
        {
            // Finger ids start at 1: pointer 0 is the mouse.
            var id = touch.Id + 1;
            var point = windowToCanvas(new Vector2(touch.Position.X, touch.Position.Y));
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    input.PointerDown(point, id);
                    break;
                case TouchLocationState.Moved:
                    input.PointerMove(point, id);
                    break;
                case TouchLocationState.Released:
                    input.PointerUp(point, id);
                    break;
            }
        }
    }

    private void PollKeyboard(InputSystem input)
    {
        var pressed = Keyboard.GetState().GetPressedKeys();
        foreach (var key in pressed)
        {
            if (Array.IndexOf(_keys, key) < 0)
            {
                // Not which key: what is typed stays out of the log.
                Logger.Debug("Key pressed");
                input.KeyDown(key);
            }
        }

        foreach (var key in _keys)
        {
            if (Array.IndexOf(pressed, key) < 0)
            {
                Logger.Debug("Key released");
                input.KeyUp(key);
            }
        }

        _keys = pressed;
    }
}
